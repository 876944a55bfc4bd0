namespace Tessaly.Wire;

/// <summary>The body of an HTTP request's refusal.</summary>
public sealed class HttpRefusal
{
    /// <summary>Why, in English, for whoever reads it.</summary>
    public string message = "";

    /// <summary>Where the game has words of its own for why: a word of <see cref="SocketResponseResult"/>.</summary>
    public string? reason;
}
