/*
 * Turns typed calls into socket requests and routes their answers back to the waiting callers. A
 * public method fills a request object and hands it to Request, which derives the request and
 * response events from one message name and waits in SendRequestAsync. The listeners that
 * RegisterTsumegoSocketEvents puts on the socket parse each answer, and Resolve completes the
 * pending request with the same response event and transaction id. A message therefore needs both
 * a request method and a listener, with the same name and response type in each.
 */
using Tessaly.Wire;

namespace Tessaly.Net;

// The message table.
public sealed partial class ConnManager
{
    /// <summary>
    /// The request has no values of its own to set here, but an object is still needed:
    /// SendRequestAsync writes the transaction id into it, and the answer is matched by that id.
    /// </summary>
    public Task<TsumegoPlayModeResponse> RequestTsumegoPlayModeAsync() =>
        Request<TsumegoPlayModeResponse>(MessageNames.TsumegoPlayMode, new TsumegoPlayModeRequest());

    public Task<TsumegoRankDefinitionResponse> RequestTsumegoRankDefinitionAsync() =>
        Request<TsumegoRankDefinitionResponse>(MessageNames.TsumegoRankDefinition, new TsumegoRankDefinitionRequest());

    public Task<TsumegoRankProgressResponse> RequestTsumegoRankProgressAsync() =>
        Request<TsumegoRankProgressResponse>(MessageNames.TsumegoRankProgress, new TsumegoRankProgressRequest());

    public Task<TsumegoUpdateRankProgressResponse> RequestTsumegoUpdateRankProgressAsync(
        string genre, string rankUnit, int rankValue, int starCount, int lastProblemId) =>
        Request<TsumegoUpdateRankProgressResponse>(
            MessageNames.TsumegoUpdateRankProgress, new TsumegoUpdateRankProgressRequest
            {
                genre = genre,
                rankUnit = rankUnit,
                rankValue = rankValue,
                starCount = starCount,
                lastProblemId = lastProblemId,
            });

    public Task<TsumegoProblemListResponse> RequestTsumegoProblemListAsync(
        string genre, string rankUnit, int rankValue) =>
        Request<TsumegoProblemListResponse>(MessageNames.TsumegoProblemList, new TsumegoProblemListRequest
        {
            genre = genre,
            rankUnit = rankUnit,
            rankValue = rankValue,
        });

    /// <summary>
    /// The filter travels in the field starCount, the same field name that other requests use for a
    /// count of stars to record.
    /// </summary>
    public Task<TsumegoSolvedProblemListResponse> RequestTsumegoSolvedProblemListAsync(
        string genre, string rankUnit, int rankValue, int filterStarCount) =>
        Request<TsumegoSolvedProblemListResponse>(MessageNames.TsumegoSolvedProblemList, new TsumegoSolvedProblemListRequest
        {
            genre = genre,
            rankUnit = rankUnit,
            rankValue = rankValue,
            starCount = filterStarCount,
        });

    public Task<TsumegoProblemResponse> RequestTsumegoProblemAsync(int problemId) =>
        Request<TsumegoProblemResponse>(MessageNames.TsumegoProblem, new TsumegoProblemRequest
        {
            problemId = problemId,
        });

    public Task<TsumegoSubmitAnswerResponse> SubmitTsumegoAnswerAsync(
        int problemId, string genre, string rankUnit, int rankValue, int starCount, int prevStarCount) =>
        Request<TsumegoSubmitAnswerResponse>(MessageNames.TsumegoSubmitAnswer, new TsumegoSubmitAnswerRequest
        {
            problemId = problemId,
            genre = genre,
            rankUnit = rankUnit,
            rankValue = rankValue,
            starCount = starCount,
            prevStarCount = prevStarCount,
        });

    /// <summary>
    /// Only sends the request; SpendGoldAsync is what stores the balance. A caller must also look
    /// at result.message, since a success code can still come with NotEnoughGold. On a refusal, the
    /// exception's Balance is 30 if the answer holds a gold of 30, and null if it holds none.
    /// </summary>
    public Task<ConsumeGoldResponse> RequestConsumeGoldAsync(string tradeCmd, int consumeGold) =>
        Request<ConsumeGoldResponse>(MessageNames.ConsumeGold, new ConsumeGoldRequest
        {
            tradeCmd = tradeCmd,
            consumeGold = consumeGold,
        });

    public Task<AuthProviderSignInResponse> RequestAuthProviderSignInAsync(string provider, string providerUserId) =>
        Request<AuthProviderSignInResponse>(MessageNames.AuthProviderSignIn, new AuthProviderSignInRequest
        {
            provider = provider,
            providerUserId = providerUserId,
        });

    public Task<TsumegoReportProblemResponse> ReportTsumegoProblemAsync(
        int problemId, string genre, string rankUnit, int rankValue, string category) =>
        Request<TsumegoReportProblemResponse>(MessageNames.TsumegoReportProblem, new TsumegoReportProblemRequest
        {
            problemId = problemId,
            genre = genre,
            rankUnit = rankUnit,
            rankValue = rankValue,
            category = category,
        });

    /// <summary>
    /// TResponse has to be the type that the listener for this name parses: SendRequestAsync casts
    /// the answer to it, so a mismatch fails there with an InvalidCastException. Without a
    /// listener, the wait ends in a TimeoutException after RequestTimeoutSeconds.
    /// </summary>
    private Task<TResponse> Request<TResponse>(string name, SocketRequestBase request)
        where TResponse : SocketResponseBase =>
        SendRequestAsync<SocketRequestBase, TResponse>(
            SocketEvents.Request(name), SocketEvents.Response(name), request, RequestTimeoutSeconds);

    /// <summary>
    /// Needs the socket field to be set. The handlers belong to the socket held at the time of the
    /// call, so a socket that replaces it needs its own registration before it can answer requests.
    /// </summary>
    private void RegisterTsumegoSocketEvents()
    {
        Listen(MessageNames.TsumegoPlayMode, ResolveSocketResponse<TsumegoPlayModeResponse>);
        Listen(MessageNames.TsumegoRankDefinition, ResolveSocketResponse<TsumegoRankDefinitionResponse>);
        Listen(MessageNames.TsumegoRankProgress, ResolveSocketResponse<TsumegoRankProgressResponse>);
        Listen(MessageNames.TsumegoUpdateRankProgress, ResolveSocketResponse<TsumegoUpdateRankProgressResponse>);
        Listen(MessageNames.TsumegoProblemList, ResolveSocketResponse<TsumegoProblemListResponse>);
        Listen(
            MessageNames.TsumegoSolvedProblemList,
            ResolveSocketResponseWithGeneralJson<TsumegoSolvedProblemListResponse>);
        Listen(MessageNames.TsumegoProblem, ResolveSocketResponse<TsumegoProblemResponse>);
        Listen(MessageNames.TsumegoSubmitAnswer, ResolveSocketResponse<TsumegoSubmitAnswerResponse>);
        // BalanceIn tests for exactly this response type, so parsing into another would lose the
        // balance of a refused payment.
        Listen(MessageNames.ConsumeGold, ResolveSocketResponse<ConsumeGoldResponse>);
        Listen(MessageNames.AuthProviderSignIn, ResolveSocketResponse<AuthProviderSignInResponse>);
        Listen(MessageNames.TsumegoReportProblem, ResolveSocketResponse<TsumegoReportProblemResponse>);

        void Listen(string name, Action<string, string> resolve)
        {
            // The handler gets the event name along with the payload because the name is half of
            // the pending key: event "x" with transaction id "7" looks up "x:7". It must equal the
            // name that Request builds, or the answer finds no pending request.
            string responseEvent = SocketEvents.Response(name);
            socket!.On(responseEvent, payload => resolve(responseEvent, payload));
        }
    }
}
