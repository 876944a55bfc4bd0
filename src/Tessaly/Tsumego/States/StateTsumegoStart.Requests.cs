/*
 * Fetches the solved list, a rank's problem ids and the text of one problem. The server calls run
 * inside TsumegoException.OnFailure, which is given the key of the text for that request.
 * LoadProblemSgf sits in front of requestProblem and goes to the server only when the cache lacks
 * the problem.
 */
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Wire;

namespace Tessaly.Tsumego.States;

// What the loader asks of the server. Each request fails with a text of its own, whatever the cause.
public sealed partial class StateTsumegoStart
{
    public static Task<TsumegoSolvedProblemListResponse> RequestSolvedProblemIds(
        string genre, string rankUnit, int rankValue, int filterStarCount) =>
        TsumegoException.OnFailure("tsumego_failed_to_load_solved_problem_list_for_current_rank", async () =>
        {
            const string Prefix = "[TsumegoGame] [StateTsumegoStart] RequestSolvedProblemIds";
            MyDebug.Log($"{Prefix}: {genre} {rankUnit} {rankValue}");
            var reply = await ConnManager.Instance.RequestTsumegoSolvedProblemListAsync(
                genre, rankUnit, rankValue, filterStarCount);
            MyDebug.Log($"{Prefix} response.problemIdStars count: {reply.problemIdStars?.Count}");
            // Only a missing list becomes null. An empty one is a valid reply, which means that
            // nothing is solved yet, and ChooseSolvedProblem handles it.
            return reply.problemIdStars is null ? null : reply;
        });

    public static Task<List<int>> requestProblemIds(string genre, string rankUnit, int rankValue) =>
        TsumegoException.OnFailure("tsumego_failed_to_load_problem_list_for_current_rank", async () =>
        {
            var reply = await ConnManager.Instance.RequestTsumegoProblemListAsync(genre, rankUnit, rankValue);
            // Here an empty list becomes null as well, unlike in the solved list, so a rank
            // without problems does not pass as a normal reply.
            return reply.problemIds is [] ? null : reply.problemIds;
        });

    /// <summary>A problem with its plain text, from the cache if it is there.</summary>
    public static async Task<TsumegoProblemResponse> LoadProblemSgf(int problemId)
    {
        var cache = TsumegoProblemSgfCache.Instance;
        if (cache.TryGet(problemId, out string? sgf))
        {
            MyDebug.Log($"[사활시작] SGF 캐시 hit: {problemId}, cacheCount={cache.Count}");
            // A reply built from the cache carries only the id and the text; its other fields keep
            // their defaults.
            return new TsumegoProblemResponse { problemId = problemId, sgf = sgf };
        }

        var reply = await requestProblem(problemId);
        // An empty text is not stored, so the next load asks the server again instead of finding a
        // useless entry. A failed request throws before this point and stores nothing either.
        if (reply.sgf.Length > 0)
        {
            cache.Set(problemId, reply.sgf);
            MyDebug.Log($"[사활시작] SGF 캐시 set: {problemId}, cacheCount={cache.Count}");
        }
        return reply;
    }

    /// <summary>Fetches and decrypts a problem. A plain text that the server may have sent is not used.</summary>
    public static Task<TsumegoProblemResponse> requestProblem(int problemId) =>
        TsumegoException.OnFailure<TsumegoProblemResponse>("tsumego_failed_to_load_problem", async () =>
        {
            var reply = await ConnManager.Instance.RequestTsumegoProblemAsync(problemId);
            // Decrypting inside the wrapper gives a bad key or text the same failure message as a
            // failed request.
            reply.sgf = Helper.DecryptSgf(reply.sgfEnc, reply.sgfKey);
            MyDebug.Log($"[사활시작] 복호화된 문제 SGF: {problemId} {reply.sgf}");
            return reply;
        });
}
