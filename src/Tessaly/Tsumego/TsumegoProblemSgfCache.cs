/*
 * Keeps problem texts in a dictionary for lookup and their ids in a queue that decides which goes
 * first; both must hold the same ids.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tessaly.Tsumego;

/// <summary>Decrypted problems by id, in memory only. When it is full, the one added first goes.</summary>
public sealed class TsumegoProblemSgfCache(int maxCount)
{
    /// <summary>
    /// A limit below 1 would evict an entry as soon as it was set.
    /// </summary>
    private readonly int maxCount = Math.Max(maxCount, 1);
    private readonly Dictionary<int, string> sgfByProblemId = [];
    private readonly Queue<int> insertionOrder = new();

    public static TsumegoProblemSgfCache Instance => field ??= new(200);

    public int Count => sgfByProblemId.Count;

    public bool TryGet(int problemId, [NotNullWhen(true)] out string? sgf) =>
        sgfByProblemId.TryGetValue(problemId, out sgf);

    public void Set(int problemId, string? sgf)
    {
        if (string.IsNullOrEmpty(sgf))
            return;
        // Setting a held id again replaces its text but not its place: with a limit of 2, setting
        // 1, 2, 1, 3 drops 1.
        if (!sgfByProblemId.ContainsKey(problemId))
            insertionOrder.Enqueue(problemId);
        sgfByProblemId[problemId] = sgf;
        EvictIfNeeded();
    }

    public void Clear()
    {
        sgfByProblemId.Clear();
        insertionOrder.Clear();
    }

    private void EvictIfNeeded()
    {
        while (Count > maxCount && insertionOrder.TryDequeue(out int oldest))
            sgfByProblemId.Remove(oldest);
    }
}
