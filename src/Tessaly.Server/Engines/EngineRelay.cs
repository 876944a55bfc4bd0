using System.Threading.RateLimiting;
using Tessaly.Server.Http;
using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>Takes a query text to the engine and sees to it that there is exactly one answer.</summary>
internal sealed class EngineRelay(
    IGoEngine engine, ServerConfig config, ServerSettings settings, ServerLog log) : IDisposable
{
    private const int Attempts = 2;

    private readonly QueryReader reader = new(config);
    private readonly EngineQueue queue = new(Math.Max(1, engine.Capacity), settings.EngineQueue);

    // The queries of one player, and of one address, that are still to be answered; the addresses of an IPv6 /48
    // together may have as many more as the other bounds give them.
    private readonly PartitionedRateLimiter<string> players = OpenQueries(settings.EngineQueriesPerPlayer);
    private readonly PartitionedRateLimiter<string> addresses = PartitionedRateLimiter.CreateChained(
        OpenQueries(settings.EngineQueriesPerAddress),
        OpenQueries(settings.EngineQueriesPerAddress * ClientAddress.SiteShare, ClientAddress.SiteOfKey));

    /// <summary>The JSON of an error in answer to a query text.</summary>
    /// <param name="refused">The reason that the game words, as <see cref="KatagoPacket.refused"/> says.</param>
    public static string Refuse(string text, string reason, string? refused = null)
    {
        var answer = refused is null ? EngineAnswer.Error(reason) : EngineAnswer.Refusal(reason, refused);
        return Address(answer, QueryReader.ReadId(text));
    }

    /// <summary>
    /// The JSON of the answer. Fails only by being cancelled. The query takes its place in the queue before this
    /// returns, so a player's queries keep their order, and one that finds no place is refused at once.
    /// </summary>
    /// <param name="address">The key of the address that the player's connection comes from.</param>
    public async Task<string> AnswerAsync(string address, string player, string text, CancellationToken cancellation)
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

        using var own = players.AttemptAcquire(player);
        if (!own.IsAcquired)
            return Refuse(text, "Wait for the engine's answers to your earlier questions, then ask again.", EngineRefusal.Own);
        using var home = addresses.AttemptAcquire(address);
        if (!home.IsAcquired)
        {
            return Refuse(
                text,
                "The engine is answering many questions from your network. Wait for those answers, then ask again.",
                EngineRefusal.Network);
        }

        using var place = queue.TryJoin(engine.WorkerFor(query), address, player);
        if (place is null)
            return Refuse(text, EngineQueue.Busy, EngineRefusal.Busy);

        // The socket reads on at once, even when the query's turn has come already.
        if (!await place.Turn.WaitAsync(cancellation).ConfigureAwait(ConfigureAwaitOptions.ForceYielding))
            return Refuse(text, EngineQueue.Busy, EngineRefusal.Busy);
        return await AskAsync(text, query, cancellation);
    }

    public void Dispose()
    {
        players.Dispose();
        addresses.Dispose();
    }

    /// <param name="keyOf">What counts for the key, if anything; by default the key itself.</param>
    private static PartitionedRateLimiter<string> OpenQueries(int most, Func<string, string?>? keyOf = null) =>
        QuietPartitionedLimiter<string>.Create(key => (keyOf is null ? key : keyOf(key)) is { } counted
            ? RateLimitPartition.GetConcurrencyLimiter(
                counted, _ => new ConcurrencyLimiterOptions { PermitLimit = most, QueueLimit = 0 })
            : RateLimitPartition.GetNoLimiter(""));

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

        // The settings are for whoever runs the server; the player is told only that it stopped.
        log(
            "A query went unanswered. If the engine keeps failing, check the TESSALY_KATAGO, TESSALY_KATAGO_MODEL and "
            + "TESSALY_GNUGO settings.",
            important: true);
        return Refuse(text, "The Go engine stopped answering. Try again later.", EngineRefusal.Stopped);
    }

    private static string Address(EngineAnswer answer, string id)
    {
        answer.Json["id"] = id;
        return answer.Json.ToJsonString();
    }
}
