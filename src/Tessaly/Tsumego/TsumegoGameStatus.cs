using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tsumego;

/// <summary>What carries over from one attempt to the next, each of which loads the problem scene anew.</summary>
public static class TsumegoGameStatus
{
    /// <summary>The star filter that plays the unsolved problems.</summary>
    public const int Unsolved = -1;

    public const int MaxStars = 3;

    public static TsumegoPlayPickMethod pickMethod = TsumegoPlayPickMethod.Smallest;
    public static bool hasToLoadSolvedProblemIdStars = true;

    /// <summary>Rows of a problem id and the Unix seconds of its last solve, for the current rank and filter.</summary>
    public static List<List<long>>? solvedProblemIdStars;

    public static int currentProblemId;

    /// <summary>The misses, and the cost of hints, since the last correct answer or skip.</summary>
    public static int answerAttemptCount;

    /// <summary>Three-star answers in a row.</summary>
    public static int star3ComboCount;

    /// <summary><see cref="Unsolved"/>, or the stars of the solved problems that are replayed.</summary>
    public static int filterStarCount = Unsolved;

    public static int solvedNaviIndex;
    public static TsumegoSolvedNaviMode solvedNaviMode;

    /// <summary>The step within the solved problems when <see cref="solvedNaviMode"/> asks for none.</summary>
    public static int solvedNaviStep;

    /// <summary>Chooses what the problem scene plays when it is next loaded.</summary>
    public static void Choose(TsumegoRankRowViewModel rank, int filter)
    {
        TsumegoCurrentRank.ViewModel = rank;
        solvedNaviMode = TsumegoSolvedNaviMode.None;
        solvedNaviStep = 0;
        filterStarCount = filter;
        hasToLoadSolvedProblemIdStars = true;
    }

    /// <summary>
    /// An answer may have reached the server just as the connection dropped, so the list is fetched again.
    /// </summary>
    public static void OnConnEvent(bool connected) => hasToLoadSolvedProblemIdStars |= !connected;
}
