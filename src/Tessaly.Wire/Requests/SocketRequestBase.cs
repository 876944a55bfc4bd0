namespace Tessaly.Wire;

/// <summary>The envelope of every request.</summary>
public class SocketRequestBase
{
    /// <summary>Set by the request layer and echoed in the response.</summary>
    public string transactionId = "";
}
