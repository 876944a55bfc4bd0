/*
 * Turns a player's text into a checked EngineQuery, or refuses it with an InvalidDataException.
 * The public Read splits the text at the first caret, takes the level from the header and passes
 * the JSON to the private Read, which looks fields up through Field and tests them through
 * Require. A bad board, komi, rule name or move is refused, while visits and time are only clamped
 * to the configured limits. ReadId stands apart and answers bad JSON with an empty id.
 */
using System.Text.Json;
using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>Reads a player's query text: a header, a caret, and a KataGo analysis query.</summary>
internal sealed class QueryReader(ServerConfig config)
{
    private const int MaxMoves = 2000;

    // No game of ours asks for more than the configuration offers.
    private readonly int maxVisits = new[]
    {
        config.gameSubLevel1, config.gameSubLevel2, config.gameSubLevel3, config.gameSubLevel4, config.gameSubLevel5,
        config.gameSubLevel6, [config.aiGame.maxVisits, 1],
    }.SelectMany(visits => visits).Max();

    /// <summary>
    /// At least 1, because Math.Clamp in Read throws when its upper bound is below its lower one.
    /// </summary>
    private readonly int maxSeconds = Math.Clamp(Math.Max(config.maxTime, config.aiGame.maxTime), 1, 3600);

    /// <summary>The id of a query, however little else of it can be used; empty if it has none.</summary>
    public static string ReadId(string text)
    {
        try
        {
            // Without a caret IndexOf gives -1, so the whole text is parsed.
            using var query = JsonDocument.Parse(text.AsMemory(text.IndexOf('^') + 1));
            return Field(query.RootElement, "id")?.GetString() ?? "";
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            return "";
        }
    }

    /// <exception cref="InvalidDataException">The text is not a query; the message says what is wrong.</exception>
    public EngineQuery Read(string text)
    {
        var caret = text.IndexOf('^');
        Require(caret >= 0, "it needs a header, a caret and the query");
        try
        {
            var header = WireJson.Read<CommonData>(text[..caret]);
            using var query = JsonDocument.Parse(text.AsMemory(caret + 1));
            return Read(header?.gameLevel ?? 0, query.RootElement);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            // Require's own InvalidDataException is not caught here, so its more exact message
            // reaches the caller.
            throw Unusable("it is not JSON, or a field has the wrong type");
        }
    }

    private EngineQuery Read(int level, JsonElement query)
    {
        // A missing size becomes 0, which the range check refuses.
        var size = Field(query, "boardXSize")?.GetInt32() ?? 0;
        Require(size is >= 2 and <= 19, "the board must have 2 to 19 lines");
        Require(Field(query, "boardYSize")?.GetInt32() == size, "the board must be square");

        var komi = Field(query, "komi")?.GetDouble() ?? 0;
        Require(Math.Abs(komi) <= 150, "komi must lie between -150 and 150");

        var rules = Field(query, "rules")?.GetString() ?? "tromp-taylor";
        Require(rules.Length <= 40 && rules.All(c => char.IsAsciiLetter(c) || c is '-' or '_'), "rules must be a name");

        var visits = Field(query, "maxVisits")?.GetDouble() ?? maxVisits;
        var seconds = Field(query, "maxTime")?.GetDouble() ?? maxSeconds;
        // Limits are clamped as doubles before the cast, so a huge number cannot overflow the int:
        // with maxVisits at 1000, 5000 gives 1000, 0 gives 1 and 12.7 gives 12.
        return new EngineQuery
        {
            Id = Field(query, "id")?.GetString() ?? "",
            Level = level,
            BoardSize = size,
            Rules = rules,
            Komi = komi,
            InitialStones = ReadMoves(Field(query, "initialStones"), size),
            Moves = ReadMoves(Field(query, "moves"), size),
            MaxVisits = (int)Math.Clamp(visits, 1, maxVisits),
            MaxTime = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, maxSeconds)),
            IncludeOwnership = Field(query, "includeOwnership")?.GetBoolean() ?? false,
        };
    }

    private static List<EngineMove> ReadMoves(JsonElement? list, int size)
    {
        var moves = new List<EngineMove>();
        if (list is not { } pairs)
            return moves;

        // Counted before the loop, so an overlong list is refused without reading its moves. The
        // initial stones and the moves each have this limit to themselves.
        Require(pairs.GetArrayLength() <= MaxMoves, $"a game has at most {MaxMoves} moves");
        foreach (var pair in pairs.EnumerateArray())
        {
            Require(pair.GetArrayLength() == 2, "a move is a colour and a point");
            var move = new EngineMove(pair[0].GetString() ?? "", pair[1].GetString() ?? "");
            Require(move.Colour is EngineMove.Black or EngineMove.White, "a colour is B or W");
            var isOnBoard = EngineMove.IndexOf(move.Point, size) >= 0;
            Require(isOnBoard || move.Point == EngineMove.Pass, "a move is off the board");
            moves.Add(move);
        }

        return moves;
    }

    /// <summary>
    /// Null only when the field is absent. An explicit JSON null comes back as an element:
    /// GetString turns it into null, so the default applies, but the number getters throw and the
    /// query is refused.
    /// </summary>
    private static JsonElement? Field(JsonElement query, string name) =>
        query.TryGetProperty(name, out var value) ? value : null;

    private static void Require(bool condition, string rule)
    {
        if (!condition)
            throw Unusable(rule);
    }

    private static InvalidDataException Unusable(string reason) => new($"The query cannot be used: {reason}.");
}
