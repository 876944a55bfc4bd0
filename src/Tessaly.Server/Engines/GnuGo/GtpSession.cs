using System.Globalization;

namespace Tessaly.Server.Engines.GnuGo;

/// <summary>A turn at talking to one GNU Go process in the Go Text Protocol.</summary>
internal sealed class GtpSession(EngineProcess process, CancellationToken cancellation)
{
    /// <summary>Gives the words of the reply.</summary>
    /// <exception cref="GtpRefusedException">The engine answered with "?".</exception>
    public async Task<string[]> AskAsync(FormattableString command)
    {
        var text = command.ToString(CultureInfo.InvariantCulture);
        await process.WriteLineAsync(text, cancellation);

        // A reply begins with "=" or "?" and ends with an empty line, which a program that speaks otherwise may never
        // write.
        var words = new List<string>();
        string line;
        while ((line = await process.ReadLineAsync(cancellation)) != "" || words.Count == 0)
        {
            words.AddRange(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (words is [not ("=" or "?"), ..])
                throw new IOException($"GNU Go answered \"{text}\" with \"{line}\".");
        }

        return words[0] == "="
            ? [.. words.Skip(1)]
            : throw new GtpRefusedException($"GNU Go refuses \"{text}\": {string.Join(' ', words.Skip(1))}");
    }

    /// <summary>Puts the query's position on the board, whatever was there before.</summary>
    public async Task SetUpAsync(EngineQuery query, int level)
    {
        await AskAsync($"boardsize {query.BoardSize}");
        await AskAsync($"clear_board");
        await AskAsync($"komi {query.Komi}");
        await AskAsync($"level {level}");
        foreach (var move in query.InitialStones.Concat(query.Moves))
            await PlayAsync(move);
    }

    public Task PlayAsync(EngineMove move) => AskAsync($"play {move.Colour} {move.Point}");

    /// <summary>The engine's choice, which it does not play. The seed keeps one game from being like the next.</summary>
    public async Task<string> ChooseMoveAsync(string colour)
    {
        var point = (await AskAsync($"gg_genmove {colour} {Random.Shared.Next()}"))[0];
        return char.IsAsciiDigit(point[^1]) ? point : EngineMove.Pass;
    }
}
