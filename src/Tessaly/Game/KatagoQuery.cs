using System.Text;
using System.Text.Json;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Wire;
using static System.FormattableString;

namespace Tessaly.Game;

/// <summary>One question to the engine about the position after some stones, handicap stones first.</summary>
/// <param name="toPlay">The colour to move. Where the side that moved last moves again, the other side passed.</param>
public sealed class KatagoQuery(KATAGO_CMD cmd, GameInfo game, IReadOnlyList<Record> stones, STONE toPlay)
{
    public string Id { get; } = Guid.NewGuid() + (cmd == KATAGO_CMD.query ? "-Q" : "");

    /// <summary>The header, the separator and the analysis query, exactly as the server expects them.</summary>
    public string ToText(ServerConfig config, string version)
    {
        Rule rule = game.Rule;
        var (visits, seconds) = Limits(config);
        var header = new CommonData { version = version, command = Protocol.KATAGO, gameLevel = Strength() };

        var text = new StringBuilder(WireJson.Write(header)).Append(ConnManager.DELIM).Append($"{{\"id\":\"{Id}\"");
        if (rule.handicap > 0)
            text.Append($",\"initialStones\":[{Entries(stones.Take(rule.handicap))}]");
        text.Append($",\"moves\":[{Moves(rule.handicap)}]");
        text.Append($", \"rules\":\"{JsonEncodedText.Encode(rule.rule ?? "")}\"");
        text.Append(Invariant($",\"komi\":{rule.komi},\"boardXSize\":{game.lineCnt},\"boardYSize\":{game.lineCnt}"));
        if (cmd == KATAGO_CMD.counting)
            text.Append(",\"includeOwnership\":true");
        text.Append(Invariant($",\"maxVisits\":{visits},\"maxTime\":{seconds}"));
        if (config.katago.Length % 2 == 0)
        {
            foreach (string[] pair in config.katago.Chunk(2))
                text.Append($",\"{pair[0]}\":{pair[1]}");
        }
        return text.Append('}').ToString();
    }

    // Advice and counts always come from the strongest level.
    private GAME_LEVEL Level => cmd == KATAGO_CMD.normal ? game.Rule.gameLevel : GAME_LEVEL.LEVEL1;

    private int Strength() => Level switch
    {
        GAME_LEVEL.LEVEL1 => 40,
        GAME_LEVEL.LEVEL2 => 20,
        GAME_LEVEL.LEVEL3 => 15,
        GAME_LEVEL.LEVEL4 => 10,
        GAME_LEVEL.LEVEL5 => 6,
        _ => (int)Level,
    };

    private (int Visits, int Seconds) Limits(ServerConfig config)
    {
        GAME_SUBLEVEL subLevel = game.Rule.gameSubLevel;
        if (subLevel == GAME_SUBLEVEL.LEVEL7)
            return (config.aiGame.maxVisits, config.aiGame.maxTime);

        int[][] tables =
            [config.gameSubLevel1, config.gameSubLevel2, config.gameSubLevel3, config.gameSubLevel4, config.gameSubLevel5];
        bool byTable = cmd == KATAGO_CMD.normal && Enum.IsDefined(Level) && Enum.IsDefined(subLevel);
        return (byTable ? tables[(int)Level - 1][(int)subLevel - 1] : config.gameSubLevel1[0], config.maxTime);
    }

    // The engine takes the colour to move from the last move, so an unrecorded pass goes into the list.
    private string Moves(int handicap)
    {
        List<Record> moves = [.. stones.Skip(handicap)];
        STONE next = moves is [.., var last] ? last.stone.Opposite() : game.Rule.FirstToMove;
        string entries = Entries(moves);
        if (toPlay == next)
            return entries;

        string pass = $"[\"{Record.getStoneChar(next)}\",\"pass\"]";
        return entries == "" ? pass : $"{entries},{pass}";
    }

    private string Entries(IEnumerable<Record> records) => string.Join(
        ',',
        records.Select(record => $"[\"{Record.getStoneChar(record.stone)}\",\"{game.ToKatagoPoint(record.x, record.y)}\"]"));
}
