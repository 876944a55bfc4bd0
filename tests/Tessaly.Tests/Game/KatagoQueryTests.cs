/*
 * Pins the text that KatagoQuery.ToText sends to the server, mostly character by character. Both
 * Text helpers build a query from the shared rule, the given stones and the side to play, render
 * it with the shared config, and put a fixed word where the random id stood. The tests change rule
 * and config between calls, so each expectation depends on the assignments above it.
 */
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Tests.Game;

public sealed class KatagoQueryTests
{
    private readonly ServerConfig config = new()
    {
        gameSubLevel1 = [900, 800, 700, 600, 500, 400],
        gameSubLevel2 = [500, 250, 120, 60, 30, 10],
        maxTime = 60,
        aiGame = new AIGame { maxVisits = 1200, maxTime = 90 },
    };

    private readonly Rule rule = new()
    {
        rule = "tromp-taylor",
        komi = 6.5f,
        gameLevel = GAME_LEVEL.LEVEL2,
        gameSubLevel = GAME_SUBLEVEL.LEVEL3,
    };

    [Fact]
    public void The_text_is_exactly_what_the_server_expects()
    {
        Assert.Equal(
            """{"version":"2.3.1","command":"katago","config":"","gameLevel":20,"serverConfig":""}^"""
            + """{"id":"ID","moves":[["B","E5"],["W","J3"]], "rules":"tromp-taylor","komi":6.5,"""
            + "\"boardXSize\":9,\"boardYSize\":9,\"maxVisits\":120,\"maxTime\":60}",
            Text(KATAGO_CMD.normal, new Record(STONE.black, 1, 4, 4), new Record(STONE.white, 2, 8, 6)));

        (rule.handicap, rule.komi, config.katago) = (2, 0, ["a", "1", "b", "\"x\""]);
        // Handicap stones go into initialStones and leave moves empty. The katago list is read as
        // name and value pairs, with values written raw, so a text value has to bring its own
        // quotes.
        Assert.EndsWith(
            """^{"id":"ID","initialStones":[["B","C7"],["B","G3"]],"moves":[], "rules":"tromp-taylor","komi":0,"""
            + "\"boardXSize\":9,\"boardYSize\":9,\"includeOwnership\":true,"
            + "\"maxVisits\":900,\"maxTime\":60,\"a\":1,\"b\":\"x\"}",
            Text(KATAGO_CMD.counting, [.. Handicap.getHandiPoints(2, 9)]));

        // With a handicap White moves first, so asking for Black's move needs a white pass in
        // front to keep the colours alternating.
        Assert.Contains(
            "\"moves\":[[\"W\",\"pass\"]],",
            Text(KATAGO_CMD.query, STONE.black, [.. Handicap.getHandiPoints(2, 9)]));
        rule.handicap = 0;
        Assert.Contains(
            "\"moves\":[[\"B\",\"E5\"],[\"W\",\"pass\"]],",
            Text(KATAGO_CMD.normal, STONE.black, new Record(STONE.black, 1, 4, 4)));

        // A name without a value adds nothing to the text. The id of a query command also carries
        // -Q after its first 36 characters.
        config.katago = ["odd"];
        Assert.Matches("""\{"id":"ID-Q",.*"maxTime":60\}$""", Text(KATAGO_CMD.query));
    }

    /// <summary>
    /// At level 2, sublevel 3 a query gets strength 40 and 900 visits, where a normal move gets 20
    /// and 120. Sublevel 7 takes both limits from aiGame.
    /// </summary>
    [Theory]
    [InlineData(KATAGO_CMD.query, 2, 3, 40, 900, 60)]
    [InlineData(KATAGO_CMD.normal, 2, 7, 20, 1200, 90)]
    [InlineData(KATAGO_CMD.counting, 2, 7, 40, 1200, 90)]
    [InlineData(KATAGO_CMD.normal, 8, 3, 8, 900, 60)]
    public void Strength_and_limits_follow_the_command_and_the_levels(
        KATAGO_CMD cmd, int level, int subLevel, int strength, int visits, int seconds)
    {
        (rule.gameLevel, rule.gameSubLevel) = ((GAME_LEVEL)level, (GAME_SUBLEVEL)subLevel);
        Assert.Matches($"\"gameLevel\":{strength},.*\"maxVisits\":{visits},\"maxTime\":{seconds}}}", Text(cmd));
    }

    /// <summary>
    /// The side to play is the opponent of the last stone, or the rule's first side on an empty
    /// list.
    /// </summary>
    private string Text(KATAGO_CMD cmd, params Record[] stones) =>
        Text(cmd, stones is [.., var last] ? last.stone.Opposite() : rule.FirstToMove, stones);

    private string Text(KATAGO_CMD cmd, STONE toPlay, params Record[] stones)
    {
        var query = new KatagoQuery(cmd, new GameInfo(9) { rule = rule }, stones, toPlay);
        return query.ToText(config, "2.3.1").Replace(query.Id[..36], "ID");
    }
}
