namespace Tessaly.Tsumego;

/// <summary>A failure whose message is the key of the text that tells the player about it.</summary>
public sealed class TsumegoException(string textKey, Exception? cause = null) : Exception(textKey, cause)
{
    /// <summary>Runs a request. Whatever goes wrong, and an outcome of null, becomes a failure with that key.</summary>
    public static async Task<T> OnFailure<T>(string textKey, Func<Task<T?>> request)
        where T : class
    {
        T? outcome;
        try
        {
            outcome = await request();
        }
        catch (Exception cause)
        {
            throw new TsumegoException(textKey, cause);
        }
        return outcome ?? throw new TsumegoException(textKey);
    }
}
