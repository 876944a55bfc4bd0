using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Problems;

/// <summary>
/// Answers the problem messages. Only each problem's latest stars are stored; progress is derived from them and
/// from the collection, so it stays right when a problem is moved to another rank or taken away.
/// </summary>
internal sealed class ProblemService(ProblemCollection collection, Database database, TimeProvider clock)
{
    private const int AnyStars = -1;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    public TsumegoRankDefinitionResponse ListRanks() => new()
    {
        definitions =
        [
            .. collection.IdsByRank.Select((rank, index) => new TsumegoRankDefinition
            {
                genre = rank.Key.Genre,
                rankUnit = rank.Key.Unit,
                rankValue = rank.Key.Value,
                totalCount = rank.Count(),
                level = index + 1,
            }),
        ],
    };

    public TsumegoProblemListResponse ListProblems(TsumegoProblemListRequest request)
    {
        var rank = RequireRank(request.genre, request.rankUnit, request.rankValue);
        return new() { problemIds = [.. collection.IdsByRank[rank]] };
    }

    public TsumegoProblemResponse GetProblem(TsumegoProblemRequest request)
    {
        var (data, key) = ProblemCipher.Encrypt(RequireProblem(request.problemId).Sgf);
        return new TsumegoProblemResponse { problemId = request.problemId, sgfEnc = data, sgfKey = key };
    }

    public async Task<TsumegoRankProgressResponse> GetProgressAsync(string player)
    {
        var solves = await LoadSolvesAsync(player);
        return new() { progresses = [.. solves.Select(rank => Summarise(rank.Key, rank))] };
    }

    public async Task<TsumegoSolvedProblemListResponse> ListSolvedAsync(
        string player, TsumegoSolvedProblemListRequest request)
    {
        var rank = RequireRank(request.genre, request.rankUnit, request.rankValue);
        if (request.starCount is < AnyStars or > 3)
            throw Refusal.BadRequest();

        // The game remembers its place in this list by index, so solving a problem again must not reorder it.
        var rows = (await LoadSolvesAsync(player))[rank]
            .Where(solve => request.starCount == AnyStars || solve.Stars == request.starCount)
            .OrderBy(solve => solve.ProblemId)
            .Select(solve => new List<long> { solve.ProblemId, solve.Time });
        return new() { problemIdStars = [.. rows] };
    }

    public async Task<TsumegoSubmitAnswerResponse> SubmitAsync(string player, TsumegoSubmitAnswerRequest request)
    {
        await StoreSolveAsync(player, RequireProblem(request.problemId), request.starCount);
        return new();
    }

    public async Task<TsumegoUpdateRankProgressResponse> UpdateProgressAsync(
        string player, TsumegoUpdateRankProgressRequest request)
    {
        var problem = RequireProblem(request.lastProblemId);
        await StoreSolveAsync(player, problem, request.starCount);

        var progress = Summarise(problem.Rank, (await LoadSolvesAsync(player))[problem.Rank]);
        return new()
        {
            genre = progress.genre,
            rankUnit = progress.rankUnit,
            rankValue = progress.rankValue,
            star1Count = progress.star1Count,
            star2Count = progress.star2Count,
            star3Count = progress.star3Count,
            lastProblemId = progress.lastProblemId,
        };
    }

    /// <summary>
    /// Keeps the first report of each problem and category from a player; sent again, it changes nothing. Only the
    /// categories that the game offers are taken, so a player's reports stay a few rows for each problem.
    /// </summary>
    public async Task<TsumegoReportProblemResponse> ReportAsync(string player, TsumegoReportProblemRequest request)
    {
        var problem = RequireProblem(request.problemId);
        if (!TsumegoReportProblemRequest.Categories.Contains(request.category))
            throw new Refusal(400, "UNKNOWN_CATEGORY");

        await database.RunAsync(sql =>
            sql.Execute(
                "INSERT OR IGNORE INTO reports VALUES ($1, $2, $3, $4)", player, problem.Id, request.category, Now));
        return new();
    }

    private static TsumegoUserRankProgress Summarise(Rank rank, IEnumerable<Solve> solves) => new()
    {
        genre = rank.Genre,
        rankUnit = rank.Unit,
        rankValue = rank.Value,
        star0Count = solves.Count(solve => solve.Stars == 0),
        star1Count = solves.Count(solve => solve.Stars == 1),
        star2Count = solves.Count(solve => solve.Stars == 2),
        star3Count = solves.Count(solve => solve.Stars == 3),
        lastProblemId = solves.Last().ProblemId,
    };

    private Task StoreSolveAsync(string player, Problem problem, int stars)
    {
        if (stars is < 0 or > 3)
            throw Refusal.BadRequest();

        // No stars is a skip. It marks an unsolved problem as seen, and leaves the stars of a solved one as they were.
        var insert = stars == 0 ? "INSERT OR IGNORE" : "INSERT OR REPLACE";
        return database.RunAsync(sql =>
            sql.Execute($"{insert} INTO solves VALUES ($1, $2, $3, $4)", player, problem.Id, stars, Now));
    }

    /// <summary>The player's solves by rank, the latest last.</summary>
    private async Task<ILookup<Rank, Solve>> LoadSolvesAsync(string player)
    {
        var solves = await database.RunAsync(sql => sql.Query(
            "SELECT problem, stars, time FROM solves WHERE player = $1 ORDER BY rowid",
            row => new Solve(row.GetInt32(0), row.GetInt32(1), row.GetInt64(2)),
            player));
        return solves
            .Where(solve => collection.Find(solve.ProblemId) is not null)
            .ToLookup(solve => collection.Find(solve.ProblemId)!.Rank);
    }

    private Problem RequireProblem(int id) => collection.Find(id) ?? throw new Refusal(404, "PROBLEM_NOT_FOUND");

    private Rank RequireRank(string genre, string unit, int value)
    {
        var rank = new Rank(genre, unit, value);
        return collection.IdsByRank.Contains(rank) ? rank : throw new Refusal(404, "RANK_NOT_FOUND");
    }

    private sealed record Solve(int ProblemId, int Stars, long Time);
}
