using System.Globalization;

namespace Tessaly.Server.Engines;

/// <summary>Something that plays Go.</summary>
public interface IGoEngine
{
    /// <summary>
    /// Answers one query; several may be open at once. An engine that throws is asked once more, and after that the
    /// player gets an error.
    /// </summary>
    /// <param name="cancellation">Cancelled when the player has gone or the server stops.</param>
    Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation);

    /// <summary>Whether it can answer at all, as far as it knows. Gold is not taken for what needs an engine that cannot.</summary>
    bool CanPlay => true;

    /// <summary>
    /// Whether it can answer at all, once it has looked where that is quick to see, such as whether its program starts
    /// and answers. Asked before gold is taken for what needs it.
    /// </summary>
    Task<bool> CanPlayAsync() => Task.FromResult(CanPlay);

    /// <summary>
    /// How many queries each worker works on at once. The others wait on the server, the addresses and the players in
    /// turn.
    /// </summary>
    int Capacity => 4;

    /// <summary>
    /// Which of the engine's workers the query needs, such as a process for its board size. Queries for one worker
    /// never wait for another's.
    /// </summary>
    string WorkerFor(EngineQuery query) => query.BoardSize.ToString(CultureInfo.InvariantCulture);
}
