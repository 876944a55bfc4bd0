namespace Tessaly.Rules.Files;

/// <summary>Refuses a stored game or summary that decodes, but that the game could not work with.</summary>
internal static class StoredGameCheck
{
    /// <summary>Checks what was read, and gives a game from before board sizes existed its size of 19.</summary>
    public static void Accept(object? root)
    {
        if (root is GameInfo game)
            AcceptGame(game);
        else if (root is GameMeta meta)
            CheckRule(meta.rule);
    }

    private static void AcceptGame(GameInfo game)
    {
        CheckRule(game.rule);
        if (game.lineCnt == 0)
            game.lineCnt = game.Rule.lineCnt = Rule.MaxLineCnt;

        Require(game.lineCnt is >= Rule.MinLineCnt and <= Rule.MaxLineCnt, "The board size is out of range.");
        Require(game.lineCnt == game.Rule.lineCnt, "The game and its rule differ on the board size.");
        Require(game.recordList is not null, "The moves are missing.");
        Require(game.traceInfo is { Length: 2 }, "The capture counts are missing.");
        Require(
            game.ownership is null || game.ownership.Length == game.lineCnt * game.lineCnt,
            "The count does not fit the board.");

        // On a board of its own, so that the loaded game's map stays empty for its user.
        new GameInfo(game.lineCnt) { rule = game.rule, recordList = game.RecordList }.Rebuild();
    }

    private static void CheckRule(Rule? rule)
    {
        if (rule is null)
            throw new InvalidDataException("The rule is missing.");

        Require(rule.lineCnt is 0 or (>= Rule.MinLineCnt and <= Rule.MaxLineCnt), "The board size is out of range.");
        Require(rule.handicap is >= 0 and <= Handicap.Max, "The handicap is out of range.");
        Require(rule.gameTime is null or { Length: 3 }, "The clock setting is incomplete.");
    }

    private static void Require(bool holds, string otherwise)
    {
        if (!holds)
            throw new InvalidDataException(otherwise);
    }
}
