using System.Globalization;
using Tessaly.Wire;

namespace Tessaly.Foundation.Localization;

/// <summary>The short way to the current language's texts. Numbers are written the same in every language.</summary>
public static class Words
{
    public static string Of(string key) => LocalizationManager.Instance.GetLocalizedValue(key);

    public static string Format(string key, params object?[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, Of(key), arguments);

    /// <summary>
    /// The text for a failure whose message is a key, or else the text of <paramref name="fallbackKey"/>. A server's
    /// word for what its disk or its database could not do comes first, also from a cause of the failure: it says more
    /// than a screen's own key for what went wrong.
    /// </summary>
    public static string OfFailure(Exception failure, string fallbackKey = "error")
    {
        for (var cause = failure; cause is not null; cause = cause.InnerException)
        {
            if (RefusalKeys.TryGetValue(cause.Message, out var key))
                return Of(key);
        }
        return OfRefusal(failure.Message, fallbackKey);
    }

    /// <summary>
    /// The text for the message of a server's refusal, a key or a fixed word that the game knows, or else the text of
    /// <paramref name="fallbackKey"/>.
    /// </summary>
    public static string OfRefusal(string message, string fallbackKey) =>
        Of(RefusalKeys.GetValueOrDefault(message, message)) is { Length: > 0 } text ? text : Of(fallbackKey);

    private static readonly Dictionary<string, string> RefusalKeys = new()
    {
        [SocketResponseResult.ServerFull] = "server_full",
        [SocketResponseResult.ServerUnwritable] = "server_unwritable",
        [SocketResponseResult.ProgressInUse] = "progress_in_use_play",
    };

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The word that follows a number of moves, with whatever space the language puts before it.</summary>
    public static string Moves(int count) => Of(count == 1 ? "turn_seq_one" : "turn_seq");

    /// <summary>An amount of gold, with its thousands separated.</summary>
    public static string Gold(int amount) => amount.ToString("#,#0", CultureInfo.InvariantCulture);
}
