using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Tessaly.Server.Engines;
using Tessaly.Server.Http;

namespace Tessaly.Server.Sockets;

/// <summary>Accepts Socket.IO connections, over WebSocket only, and keeps one's failure from the others.</summary>
internal sealed class SocketEndpoint(
    ServerSettings settings,
    AddressBounds bounds,
    Doorkeeper doorkeeper,
    MessageRouter router,
    EngineRelay relay,
    Action<string> log)
{
    private readonly CancellationTokenSource stopping = new();
    private readonly SocketCensus census = new(settings, log);
    private CancellationTokenSource dropping = new();

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (!context.WebSockets.IsWebSocketRequest || query["EIO"] != "4" || query["transport"] != "websocket")
        {
            await context.RefuseAsync(StatusCodes.Status400BadRequest, "Connect with EIO=4 and transport=websocket.");
            return;
        }

        using var place = bounds.EnterSocket(context.Connection.RemoteIpAddress);
        if (!place.IsAcquired)
        {
            await context.RefuseAsync(
                StatusCodes.Status429TooManyRequests, "This address has as many sockets open as it may. Close one first.");
            return;
        }

        using var life = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, dropping.Token);
        var address = ClientAddress.KeyOf(context.Connection.RemoteIpAddress) ?? "";
        using var seat = census.TryEnter(ClientAddress.SiteOf(context.Connection.RemoteIpAddress) ?? "", address, life);
        if (seat is null)
        {
            await context.RefuseAsync(
                StatusCodes.Status503ServiceUnavailable, PlayerConnection.Full);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        try
        {
            var transport = new EngineIoTransport(socket, settings, life);
            var connection = new PlayerConnection(transport, doorkeeper, router, relay, seat, address);
            await transport.RunAsync(connection.ReceiveAsync);
        }
        catch (Exception error) when (error is OperationCanceledException or WebSocketException or IOException)
        {
            // The peer went away, fell silent or was dropped.
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or InvalidOperationException)
        {
            log($"Closed a socket from {context.Connection.RemoteIpAddress} that sent something unusable.");
        }
        finally
        {
            seat.Dispose();
            await life.CancelAsync();
        }
    }

    public void DropAll() => Interlocked.Exchange(ref dropping, new CancellationTokenSource()).Cancel();

    public void Stop() => stopping.Cancel();
}
