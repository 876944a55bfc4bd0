using Tessaly.Wire;

namespace Tessaly.Net;

/// <summary>The server refused a request. The message is the server's: a localisation key or a fixed word.</summary>
public sealed class RequestRefusedException(SocketResponseResult result, int? balance) : Exception(result.message)
{
    public int Code => result.code;

    /// <summary>The player's gold, if the refusal told it.</summary>
    public int? Balance => balance;
}
