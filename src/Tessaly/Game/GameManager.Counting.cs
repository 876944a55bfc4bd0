using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game;

// From the engine's ownership values to a score.
public sealed partial class GameManager
{
    public bool CanCount(KatagoPacket packet) => packet.ownership.Length == lineCnt * lineCnt;

    /// <summary>Counts the shown position, and draws a dot on every empty point and every dead stone.</summary>
    /// <param name="ownership">For each point, row by row: from -1, surely white's, to 1, surely black's.</param>
    public GameCountingResult DoCounting(float[] ownership)
    {
        float countBound = GlobalServerConfig.Instance.config.countBound;
        Tally black = new(), white = new();
        for (int i = 0; i < ownership.Length; i++)
        {
            var (y, x) = Math.DivRem(i, lineCnt);
            float value = ownership[i];
            STONE? stone = Game.getStoneMap(x, y)?.record.stone;
            bool dead = (stone == STONE.black && value < 0) || (stone == STONE.white && value > 0);
            if (stone is not null && !dead)
                continue;

            board.drawCalculcate(value, x, y);
            (value > 0 ? black : white).Add(Math.Abs(value), countBound, dead);
        }

        return new GameCountingResult
        {
            blackScore = black.Score,
            whiteScore = white.Score,
            blackStrong = black.Strong,
            whiteStrong = white.Strong,
            blackTotalStrong = black.TotalStrong,
            whiteTotalStrong = white.TotalStrong,
            komi = Game.Rule.komi,
            blackAcquiredStoneCnt = Game.getAcquireStoneCnt(STONE.black),
            whiteAcquiredStoneCnt = Game.getAcquireStoneCnt(STONE.white),
        };
    }

    public string GetEndCountingResultString(GameCountingResult result) => ResultWording.FinalCount(result, PlayerStone);

    public string GetMidCountingResultString(GameCountingResult result) => ResultWording.Estimate(result, PlayerStone);

    /// <summary>The points that lean to one colour.</summary>
    private sealed class Tally
    {
        public float Score { get; private set; }

        public float Strong { get; private set; }

        public float TotalStrong { get; private set; }

        /// <param name="onDeadStone">Such a point is worth two: itself and the prisoner.</param>
        public void Add(float certainty, float countBound, bool onDeadStone)
        {
            bool sure = certainty > countBound;
            if (sure)
                Score += onDeadStone ? 2 : 1;
            else
                Strong += certainty;

            float prisoner = sure ? 1 : certainty;
            TotalStrong += onDeadStone ? certainty + prisoner : certainty;
        }
    }
}
