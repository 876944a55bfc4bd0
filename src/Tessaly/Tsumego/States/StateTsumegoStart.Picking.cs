/*
 * Picks a problem id from lists that the caller has already loaded. Unsolved problems are picked
 * by method from the ids left once the solved ones are removed. Solved problems are browsed by a
 * saved position, which moves by the step requested in TsumegoGameStatus and wraps at both ends.
 */
using Tessaly.Foundation.Options;
using static Tessaly.Tsumego.TsumegoGameStatus;

namespace Tessaly.Tsumego.States;

// Which problem comes next. An id of 0 means that there is none.
public sealed partial class StateTsumegoStart
{
    public static int PickUnsolvedProblemId(
        IEnumerable<int> allProblemIds, IEnumerable<int>? solvedProblemIds, TsumegoPlayPickMethod pickMethod)
    {
        HashSet<int> solved = [.. solvedProblemIds ?? []];
        List<int> unsolved = [.. allProblemIds.Where(id => !solved.Contains(id))];
        // Must come before the switch, as Min and Max throw on an empty list.
        if (unsolved.Count == 0)
            return 0;
        return pickMethod switch
        {
            TsumegoPlayPickMethod.Smallest => unsolved.Min(),
            TsumegoPlayPickMethod.Largest => unsolved.Max(),
            TsumegoPlayPickMethod.Random => unsolved[Random.Shared.Next(unsolved.Count)],
            _ => throw new TsumegoException("tsumego_failed_to_pick_unsolved_problem"),
        };
    }

    /// <summary>
    /// Takes the requested step from the place last shown for this rank and filter, and uses the request up.
    /// </summary>
    public static int PickSolvedProblemIdByNaviIndex(
        string genre, string rankUnit, int rankValue, int filterStarCount, List<List<long>> solvedProblemIds)
    {
        // Leaves at once, so the requested step and the saved place stay as they were.
        if (solvedProblemIds.Count == 0)
            return 0;

        // A named mode gives its numeric value as the step; solvedNaviStep counts only when the
        // mode is None.
        int step = solvedNaviMode == TsumegoSolvedNaviMode.None ? solvedNaviStep : (int)solvedNaviMode;
        int last = SaveGameConfig.LoadSolvedNaviIndex(genre, rankUnit, rankValue, filterStarCount);
        // Wrapping also brings a saved place back into range when the list has become shorter.
        int index = WrapIndex(last + step, solvedProblemIds.Count);
        SaveGameConfig.SaveSolvedNaviIndex(genre, rankUnit, rankValue, filterStarCount, index);
        (solvedNaviIndex, solvedNaviMode, solvedNaviStep) = (index, TsumegoSolvedNaviMode.None, 0);

        if (solvedProblemIds[index] is not [var id, ..])
            return 0;
        MyDebug.Log($"[사활시작] {index + 1} / {solvedProblemIds.Count} [{id}]");
        return (int)id;
    }

    /// <summary>The problem that was solved longest ago.</summary>
    public static int PickSolvedProblemId(List<List<long>> solvedProblemIds) =>
        solvedProblemIds.Where(row => row is [_, _, ..]).MinBy(row => row[1]) is { } oldest
            ? (int)oldest[0]
            : IdsOf(solvedProblemIds).FirstOrDefault();

    /// <summary>
    /// The second remainder handles negative indexes: for -1 of 5, -1 + 5 gives 4, the last place,
    /// while 5 of 5 gives 0.
    /// </summary>
    public static int WrapIndex(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;

    /// <summary>
    /// Rows without an id are skipped.
    /// </summary>
    private static IEnumerable<int> IdsOf(List<List<long>> rows) =>
        rows.Where(row => row is [_, ..]).Select(row => (int)row[0]);
}
