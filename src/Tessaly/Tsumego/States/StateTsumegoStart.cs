/*
 * Runs the load from choice to board: ChooseProblem sets currentProblemId, LoadProblemSgf gets its
 * text, and the parser makes the problem that the board is prepared from. A star filter browses
 * the solved problems, while the Unsolved filter picks from the rank's ids minus the solved ones.
 * The solved list and its reload flag are kept in TsumegoGameStatus and so outlast one load.
 * Having nothing to play is an answer, not an error: it leads to the rank menu, whereas exceptions
 * lead to the lobby.
 */
using SgfTsumego;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Tsumego.Ranks;
using static Tessaly.Tsumego.TsumegoGameStatus;

namespace Tessaly.Tsumego.States;

/// <summary>
/// Decides which problem to show and brings it onto the board; if it cannot, it says why and returns to the lobby. Every
/// wait is bound to this state's life, so a load that outlasts its scene changes nothing.
/// </summary>
public sealed partial class StateTsumegoStart : TsumegoState
{
    /// <summary>
    /// The parser rounds the sum up to an odd number, so stones and moves spanning 7 or 8 lines
    /// both get a window of 11, if the board is that large.
    /// </summary>
    private const int PaddingLineCount = 3;
    private const string DefaultProblemIdsLifetime = "1h";

    /// <summary>The loader has no controls to show or hide.</summary>
    public static void ChangeUI(bool incoming) { }

    public async Task loadProblem()
    {
        try
        {
            // Comes before the choice, so a solved list requested there is asked for only once
            // this wait is over.
            await WhileAlive(ProblemInPlay.Submitted);
            if (await ChooseProblem() is { } nothingToPlayKey)
            {
                TsumegoUIControl.CreateInfoPopupWindow(Words.Of(nothingToPlayKey)).ShowWindow();
                TsumegoGameManager.ReturnToRankMenu();
                return;
            }

            var reply = await WhileAlive(LoadProblemSgf(currentProblemId));
            MyDebug.Log($"[사활시작] 문제 SGF 로드 결과: {currentProblemId}");
            // Must be set before the board is prepared, since that call is handed no problem. If
            // the text is empty or malformed, Parse throws and the previous Instance stays in
            // place.
            SgfProblem.Instance = SgfProblemParser.Parse(reply.sgf, PaddingLineCount);
            Controller.board.PrepareSgfProblemBoard();
        }
        catch (Exception error)
        {
            // Enter does not await this task, so failures from each step above are reported here.
            MyDebug.LogError("[TsumegoGame] [StateTsumegoStart] loadProblem error: " + error.Message);
            TsumegoUIControl.ShowMessage(Words.OfFailure(error, "tsumego_cannot_load_problem"));
            Scenes.Load(InitManager.LOBBY_SCENE);
        }
    }

    protected override void Enter() => loadProblem().Forget();

    private static string? ChooseSolvedProblem(TsumegoRankRowViewModel rank, int filter, List<List<long>> solved)
    {
        // The rank's own count and the loaded list must both be non-empty; the count alone can't
        // supply an id to show.
        if (rank.CountOf(filter) == 0 || solved.Count == 0)
        {
            MyDebug.Log("[사활시작] 풀었던 문제가 없음. 팝업 보여주고 사활 메뉴 씬으로 이동");
            return TsumegoUIControl.NothingToSolveKey;
        }
        MyDebug.Log("[사활시작] 풀었던 문제 리스트 내용: " + string.Join(", ", IdsOf(solved)));
        currentProblemId = PickSolvedProblemIdByNaviIndex(rank.genre, rank.rankUnit, rank.rankValue, filter, solved);
        return null;
    }

    private static async Task<List<int>> LoadProblemIds(string genre, string rankUnit, int rankValue)
    {
        var ids = SaveGameConfig.LoadProblemIds(genre, rankUnit, rankValue);
        MyDebug.Log($"[사활시작] SaveGameConfig에서 문제리스트 로드 갯수: {ids?.Count ?? 0}");
        // A stored list is used without asking the server; only null leads to a request.
        if (ids is not null)
            return ids;

        ids = await requestProblemIds(genre, rankUnit, rankValue);
        MyDebug.Log($"[사활시작] 서버로 요청한 문제리스트 갯수: {ids.Count}");
        // The lifetime comes from the cached configuration, or is one hour when that has none. The
        // list is saved only after a successful request, because a failed one throws first.
        var lifetime = Helper.DurationParse(SaveGameConfig.LoadConfigCache()?.problemIds ?? DefaultProblemIdsLifetime);
        SaveGameConfig.SaveProblemIds(genre, rankUnit, rankValue, ids, lifetime);
        MyDebug.Log($"[사활시작] SaveGameConfig에 저장한 문제리스트 갯수: {ids.Count}");
        return ids;
    }

    /// <summary>Sets the current problem.</summary>
    /// <returns>Null, or the key of the text that says why there is nothing to play.</returns>
    private async Task<string?> ChooseProblem()
    {
        var (_, rank, filter) = ProblemInPlay.Current;
        var (genre, rankUnit, rankValue) = (rank.genre, rank.rankUnit, rank.rankValue);
        MyDebug.Log($"[사활시작] genre: {genre}, rankUnit: {rankUnit}, rankValue: {rankValue}, filterStarCount: {filter}");
        // Both ends are allowed: Unsolved itself and every star count up to MaxStars. Anything
        // else ends in loadProblem's catch.
        if (filter is < Unsolved or > MaxStars)
            throw new TsumegoException("tsumego_invalid_filter_star_count");

        MyDebug.Log($"[사활시작] 풀었던 문제를 서버에서 로드해야 하는지?: {hasToLoadSolvedProblemIdStars}");
        if (hasToLoadSolvedProblemIdStars)
        {
            // The flag is cleared only once the reply is here, so a failed request leaves it set
            // and the next load tries again.
            var reply = await WhileAlive(RequestSolvedProblemIds(genre, rankUnit, rankValue, filter));
            (solvedProblemIdStars, hasToLoadSolvedProblemIdStars) = (reply.problemIdStars, false);
        }
        var solved = solvedProblemIdStars ?? [];
        if (filter != Unsolved)
            return ChooseSolvedProblem(rank, filter, solved);

        var ids = await WhileAlive(LoadProblemIds(genre, rankUnit, rankValue));
        // The solved rows serve here only to exclude ids. A result of 0 means that none are left,
        // and the key returned below explains it to the player.
        currentProblemId = PickUnsolvedProblemId(ids, IdsOf(solved), pickMethod);
        if (currentProblemId != 0)
            return null;
        MyDebug.Log("[사활시작] 미 풀이 문제가 없음. 모든 문제를 풀었다는 팝업 창 보여주고 사활 메뉴 씬으로 이동");
        return "tsumego_solved_all_problems_for_current_rank";
    }
}
