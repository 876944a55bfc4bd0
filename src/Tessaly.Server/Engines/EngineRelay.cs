using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>Takes a query text to the engine and sees to it that there is exactly one answer.</summary>
internal sealed class EngineRelay(
    IGoEngine engine, ServerConfig config, ServerSettings settings, ServerLog log)
{
    private const int Attempts = 2;

    private readonly QueryReader reader = new(config);
    private readonly EngineQueue queue = new(Math.Max(1, engine.Capacity), settings);

    /// <summary>The JSON of an error in answer to a query text.</summary>
    public static string Refuse(string text, string reason) =>
        Address(EngineAnswer.Error(reason), QueryReader.ReadId(text));

    /// <summary>
    /// The JSON of the answer. Fails only by being cancelled. The query takes its place in the queue before this
    /// returns, so a player's queries keep their order, and one that finds no place is refused at once.
    /// </summary>
    public async Task<string> AnswerAsync(string player, string text, CancellationToken cancellation)
    {
        EngineQuery query;
        try
        {
            query = reader.Read(text);
        }
        catch (InvalidDataException error)
        {
            return Refuse(text, error.Message);
        }

        var (place, refusal) = queue.TryJoin(player);
        if (place is null)
            return Refuse(text, refusal);

        using (place)
        {
            // The socket reads on at once, even when the query's turn has come already.
            await place.Turn.WaitAsync(cancellation).ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
            return await AskAsync(text, query, cancellation);
        }
    }

    private async Task<string> AskAsync(string text, EngineQuery query, CancellationToken cancellation)
    {
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                return Address(await engine.AnalyseAsync(query, cancellation), query.Id);
            }
            catch (Exception error) when (!cancellation.IsCancellationRequested)
            {
                log($"The engine failed (attempt {attempt} of {Attempts}): {error.Message}", important: true);
            }
        }

        return Refuse(
            text,
            "The Go engine stopped answering. Try again; if it keeps failing, see the server's log and check the "
            + "TESSALY_KATAGO and TESSALY_GNUGO settings.");
    }

    private static string Address(EngineAnswer answer, string id)
    {
        answer.Json["id"] = id;
        return answer.Json.ToJsonString();
    }
}
