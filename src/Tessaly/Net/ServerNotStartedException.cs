namespace Tessaly.Net;

/// <summary>The game's server cannot start, for a reason that the game words in the player's language.</summary>
/// <param name="textKey">The key of the text that says why, which the arguments complete.</param>
public sealed class ServerNotStartedException(string textKey, object[] arguments, Exception? cause = null)
    : Exception(cause?.Message ?? textKey, cause)
{
    public string TextKey => textKey;

    public IReadOnlyList<object> Arguments => arguments;
}
