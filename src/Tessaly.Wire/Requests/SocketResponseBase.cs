namespace Tessaly.Wire;

/// <summary>The envelope of every response.</summary>
public class SocketResponseBase
{
    public string transactionId = "";
    public SocketResponseResult result = new();
}
