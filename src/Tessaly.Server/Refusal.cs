using Tessaly.Wire;

namespace Tessaly.Server;

/// <summary>Ends a request with a code other than 200. The message is a fixed word for the game.</summary>
internal sealed class Refusal(int code, string word) : Exception(word)
{
    public SocketResponseResult Result => new() { code = code, message = Message };

    public static Refusal BadRequest() => new(400, "BAD_REQUEST");
}
