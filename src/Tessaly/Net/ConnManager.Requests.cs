using System.Text.Json;
using Tessaly.Net.Sockets;
using Tessaly.Wire;

namespace Tessaly.Net;

// Requests, each matched with its answer by the response event and a transaction id.
public sealed partial class ConnManager
{
    public const float RequestTimeoutSeconds = 5;

    private readonly Dictionary<string, PendingSocketRequest> pendingSocketRequests = [];

    public static string MakePendingKey(string responseEvent, string transactionId) => $"{responseEvent}:{transactionId}";

    /// <summary>An event's first argument, an object or a text that holds one; null if it is unreadable.</summary>
    /// <param name="payload">The event's JSON array: its name, then its arguments.</param>
    public static T? GetFirstSocketArgByFieldJson<T>(string payload)
        where T : class
    {
        try
        {
            var argument = FirstArgument(payload);
            return argument.ValueKind == JsonValueKind.Object ? WireJson.Read<T>(argument) : null;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The same, for answers with nested lists; one reader serves both.</summary>
    public static T? GetFirstSocketArgByGeneralJson<T>(string payload)
        where T : class => GetFirstSocketArgByFieldJson<T>(payload);

    /// <exception cref="RequestRefusedException">The server answered with a code other than 200.</exception>
    /// <exception cref="TimeoutException">No answer came in time.</exception>
    /// <exception cref="IOException">The request could not be sent.</exception>
    public async Task<TResponse> SendRequestAsync<TRequest, TResponse>(
        string requestEvent, string responseEvent, TRequest request, float timeoutSeconds)
        where TRequest : SocketRequestBase
        where TResponse : SocketResponseBase
    {
        request.transactionId = Guid.NewGuid().ToString("N");
        string key = MakePendingKey(responseEvent, request.transactionId);
        var pending = pendingSocketRequests[key] = new PendingSocketRequest(responseEvent);
        try
        {
            EmitRequestAsync(requestEvent, WireJson.Write(request), key, pending).Forget();
            return (TResponse)await pending.tcs.Task.WaitAsync(TimeSpan.FromSeconds(timeoutSeconds), Time.Provider);
        }
        catch (TimeoutException)
        {
            MyDebug.Log($"[ConnManager] send {requestEvent} timeout: {requestEvent}");
            throw new TimeoutException($"서버 응답 시간이 초과되었습니다: {requestEvent} pendingKey: {key}");
        }
        finally
        {
            pendingSocketRequests.Remove(key);
        }
    }

    private static JsonElement FirstArgument(string payload)
    {
        var argument = JsonElement.Parse(payload).EnumerateArray().ElementAtOrDefault(1);
        return argument.ValueKind == JsonValueKind.String ? JsonElement.Parse(argument.GetString()!) : argument;
    }

    /// <summary>The balance in an answer. One that is left out must not pass for a balance of 0.</summary>
    private static int? BalanceIn(SocketResponseBase response, string payload) =>
        response is ConsumeGoldResponse spend && FirstArgument(payload).TryGetProperty("gold", out _) ? spend.gold : null;

    private async Task EmitRequestAsync(string requestEvent, string json, string key, PendingSocketRequest pending)
    {
        MyDebug.Log($"[ConnManager] send {requestEvent} >>>> {json}");
        try
        {
            if (socket is null)
                throw new InvalidOperationException("There is no socket.");

            // On a socket that is not connected the request is lost, and ends by its time-out.
            if (!socket.IsConnected)
                return;
            pending.SentOn = socket;
            await socket.EmitAsync(requestEvent, json);
        }
        catch (Exception error)
        {
            MyDebug.Log($"[ConnManager] send {requestEvent} failed: {error.Message}");
            pending.tcs.TrySetException(new IOException($"소켓 전송 실패: {requestEvent}, {error.Message} pendingKey: {key}"));
        }
    }

    private void ResolveSocketResponse<T>(string responseEvent, string payload)
        where T : SocketResponseBase =>
        Resolve(responseEvent, payload, GetFirstSocketArgByFieldJson<T>(payload));

    private void ResolveSocketResponseWithGeneralJson<T>(string responseEvent, string payload)
        where T : SocketResponseBase =>
        Resolve(responseEvent, payload, GetFirstSocketArgByGeneralJson<T>(payload));

    private void Resolve(string responseEvent, string payload, SocketResponseBase? response)
    {
        MyDebug.Log($"[ConnManager] receive {responseEvent} <<<< {payload}");
        if (response is not { transactionId.Length: > 0 })
        {
            MyDebug.Log($"[ConnManager] {(response is null ? "parse failed" : "transactionId empty")}: {responseEvent}");
            return;
        }

        string key = MakePendingKey(responseEvent, response.transactionId);
        if (!pendingSocketRequests.TryGetValue(key, out var pending))
        {
            MyDebug.Log("[ConnManager] no pending request: " + key);
        }
        else if (response.result.code == SocketResponseResult.Success)
        {
            pending.tcs.TrySetResult(response);
        }
        else
        {
            MyDebug.Log($"[ConnManager] receive {responseEvent} failed: {response.result.code}");
            pending.tcs.TrySetException(new RequestRefusedException(response.result, BalanceIn(response, payload)));
        }
    }

    private sealed record PendingSocketRequest(string responseEvent)
    {
        public TaskCompletionSource<SocketResponseBase> tcs { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Only this socket can bring the answer; one that replaces it knows nothing of the request.</summary>
        public ServerSocket? SentOn { get; set; }
    }
}
