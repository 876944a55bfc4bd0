/*
 * Answers the events that a logged-in player's socket sends. The constructor fills a table that
 * leads from an event's name to its route; AnswerAsync looks the name up, runs the route, and
 * turns its result, or the exception it threw, into the name and JSON of one answering event.
 * Typed handlers go in through Map, which wraps them in the shared envelope of transaction id and
 * result code, while the purchase event has a route built by hand. The table is written only
 * during construction.
 */
using System.Text.Json;
using Tessaly.Server.Players;
using Tessaly.Server.Problems;
using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Sockets;

/// <summary>The message table: which event is answered by what. The player is always the socket's.</summary>
internal sealed class MessageRouter
{
    private readonly Dictionary<string, Route> routes = [];
    private readonly ServerLog log;
    private readonly string folder;

    /// <param name="folder">Holds the server's files.</param>
    public MessageRouter(PlayerStore players, GoldLedger gold, ProblemService problems, ServerLog log, string folder)
    {
        this.log = log;
        this.folder = folder;

        // These handlers are given the request alone, not the player who asks, so they use the Map
        // overload with one type.
        Map<TsumegoPlayModeRequest>(MessageNames.TsumegoPlayMode, _ => new TsumegoPlayModeResponse());
        Map<TsumegoRankDefinitionRequest>(MessageNames.TsumegoRankDefinition, _ => problems.ListRanks());
        Map<TsumegoProblemListRequest>(MessageNames.TsumegoProblemList, problems.ListProblems);
        Map<TsumegoProblemRequest>(MessageNames.TsumegoProblem, problems.GetProblem);
        Map<TsumegoRankProgressRequest, TsumegoRankProgressResponse>(
            MessageNames.TsumegoRankProgress, (player, _) => problems.GetProgressAsync(player));
        Map<TsumegoUpdateRankProgressRequest, TsumegoUpdateRankProgressResponse>(
            MessageNames.TsumegoUpdateRankProgress, problems.UpdateProgressAsync);
        Map<TsumegoSolvedProblemListRequest, TsumegoSolvedProblemListResponse>(
            MessageNames.TsumegoSolvedProblemList, problems.ListSolvedAsync);
        Map<TsumegoSubmitAnswerRequest, TsumegoSubmitAnswerResponse>(
            MessageNames.TsumegoSubmitAnswer, problems.SubmitAsync);
        Map<TsumegoReportProblemRequest, TsumegoReportProblemResponse>(
            MessageNames.TsumegoReportProblem, problems.ReportAsync);
        Map<ConsumeGoldRequest, ConsumeGoldResponse>(MessageNames.ConsumeGold, gold.SpendAsync);
        Map<AuthProviderSignInRequest, AuthProviderSignInResponse>(MessageNames.AuthProviderSignIn, players.LinkAsync);

        // Goes round Map, so no transaction id is copied and no success code filled in here. A
        // refusal echoes the request's tradeCmd, or "" where the argument cannot be read.
        routes[SocketEvents.PurchaseRequest] = new Route(
            SocketEvents.PurchaseResponse,
            async (player, argument) => await gold.RecordAdvertAsync(player, Read<UserData>(argument)),
            (argument, result) =>
                new UserData { tradeCmd = TryRead<UserData>(argument)?.tradeCmd ?? "", result = result });
    }

    /// <summary>The event and JSON that answer a player's event, or null if the table does not know it.</summary>
    public async Task<(string Event, string Json)?> AnswerAsync(string player, string name, JsonElement argument)
    {
        // On null, PlayerConnection sends nothing and the conversation goes on.
        if (!routes.TryGetValue(name, out var route))
            return null;

        object answer;
        try
        {
            // Reading the argument happens in here too, so a malformed one is answered like any
            // refusal. An exception that got past the catches below would end the socket's receive
            // loop.
            answer = await route.Answer(player, argument);
        }
        catch (Refusal refusal)
        {
            answer = route.Refuse(argument, refusal.Result);
        }
        catch (FileInUseException)
        {
            // Nothing of it was done, and the player may try again once that program lets go.
            log($"{name} was refused: another program holds the database.");
            answer = route.Refuse(argument, new SocketResponseResult { code = 503, message = SocketResponseResult.ProgressInUse });
        }
        catch (Exception error) when (DiskError.Judge(error, folder) is var trouble and not DiskTrouble.None)
        {
            // Nothing of it was kept, and the player may try again once there is room or the folder may be written.
            log($"{name} was refused: {DiskError.Saying(trouble)}.");
            answer = route.Refuse(argument, new SocketResponseResult { code = 507, message = DiskError.Word(trouble) });
        }
        catch (Exception error)
        {
            // The log gets the whole exception, the player only a fixed word.
            log($"{name} failed: {error}", important: true);
            answer = route.Refuse(argument, new SocketResponseResult { code = 500, message = "SERVER_ERROR" });
        }

        return (route.ResponseEvent, WireJson.Write(answer));
    }

    private static T Read<T>(JsonElement argument) where T : class => TryRead<T>(argument) ?? throw Refusal.BadRequest();

    /// <summary>
    /// Null stands for an unreadable argument, including that of an event sent with a name alone,
    /// which arrives as a default JsonElement. Refuse relies on this, since it runs inside the
    /// catch blocks of AnswerAsync, where nothing would catch a second exception.
    /// </summary>
    private static T? TryRead<T>(JsonElement argument) where T : class
    {
        try
        {
            return WireJson.Read<T>(argument);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private void Map<TRequest>(string name, Func<TRequest, SocketResponseBase> answer)
        where TRequest : SocketRequestBase =>
        Map<TRequest, SocketResponseBase>(name, (_, request) => Task.FromResult(answer(request)));

    private void Map<TRequest, TResponse>(string name, Func<string, TRequest, Task<TResponse>> answer)
        where TRequest : SocketRequestBase
        where TResponse : SocketResponseBase
    {
        // The one name yields both the key that is looked up and the event that answers it.
        routes[SocketEvents.Request(name)] = new Route(SocketEvents.Response(name), Answer, Refuse);

        async Task<object> Answer(string player, JsonElement argument)
        {
            var request = Read<TRequest>(argument);
            var response = await answer(player, request);
            // Writes into the handler's own object, so a handler must return a new response for
            // each call: a shared one could carry another request's id.
            response.transactionId = request.transactionId;
            // A handler may leave the code at 0 to mean success; any other code it sets is kept.
            if (response.result.code == 0)
                response.result.code = SocketResponseResult.Success;
            return response;
        }

        // Reading only the envelope finds the id also in a request whose other fields are malformed.
        static object Refuse(JsonElement argument, SocketResponseResult result) => new SocketResponseBase
        {
            transactionId = TryRead<SocketRequestBase>(argument)?.transactionId ?? "",
            result = result,
        };
    }

    /// <summary>
    /// Answer may throw to refuse; Refuse then builds the reply from the same argument and the
    /// result chosen by the catch.
    /// </summary>
    private sealed record Route(
        string ResponseEvent,
        Func<string, JsonElement, Task<object>> Answer,
        Func<JsonElement, SocketResponseResult, object> Refuse);
}
