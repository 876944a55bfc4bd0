/*
 * Takes a WebSocket request through its checks, then runs the connection until it ends. A request
 * must first get a place for its address and then a seat in the census, and a failure at either
 * step is answered as plain HTTP. An accepted socket is read by a transport, which hands what
 * arrives to a player connection. Its lifetime is linked to two shared cancellation sources, one
 * for dropping the current sockets and one for stopping for good.
 */
using System.Net;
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
    TimeProvider clock,
    Action<string> log)
{
    private readonly CancellationTokenSource stopping = new();
    private readonly SocketCensus census = new(settings, clock, log);
    private CancellationTokenSource dropping = new();

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        // A parameter that is missing or given twice compares unequal, so it is refused too.
        if (!context.WebSockets.IsWebSocketRequest || query["EIO"] != "4" || query["transport"] != "websocket")
        {
            await context.RefuseAsync(StatusCodes.Status400BadRequest, "Connect with EIO=4 and transport=websocket.");
            return;
        }

        var from = context.Connection.RemoteIpAddress;
        var address = ClientAddress.KeyOf(from) ?? "";
        if (Place(from) is not { } place)
        {
            log($"Refused a socket from {address}: its address has as many sockets open as it may, and as many more "
                + "waiting to log in.");
            await context.RefuseAsync(
                StatusCodes.Status429TooManyRequests, "This address has as many sockets open as it may. Close one first.");
            return;
        }

        using var life = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, dropping.Token);
        using var seat = census.TryEnter(ClientAddress.SiteOf(from) ?? "", address, life, place);
        if (seat is null)
        {
            await context.RefuseAsync(
                StatusCodes.Status503ServiceUnavailable, PlayerConnection.Full);
            return;
        }

        // Each refusal comes before this, because once the connection is upgraded no HTTP status
        // can be sent.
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
            log($"Closed a socket from {address} that sent something unusable.");
        }
        finally
        {
            // The seat is given up before the cancellation, and its using declaration disposes it
            // again on leaving, so its Dispose must bear a second call.
            seat.Dispose();
            await life.CancelAsync();
        }
    }

    /// <summary>
    /// The address's place for a socket; else, should its player's login find their own old socket from there, the
    /// leave to wait for that one's; or null.
    /// </summary>
    private SocketCensus.AddressPlace? Place(IPAddress? from)
    {
        var place = bounds.EnterSocket(from);
        // The place is returned undisposed, for its holder to release. The callback asks the
        // bounds for a place anew each time it is called.
        if (place.IsAcquired)
            return new(place, held: true, () => bounds.EnterSocket(from));
        place.Dispose();

        var waiting = bounds.WaitForSocket(from);
        if (waiting.IsAcquired)
            return new(waiting, held: false, () => bounds.EnterSocket(from));
        waiting.Dispose();
        return null;
    }

    /// <summary>
    /// The new source is in place before the old one is cancelled, so sockets that come later link
    /// to a live token.
    /// </summary>
    public void DropAll() => Interlocked.Exchange(ref dropping, new CancellationTokenSource()).Cancel();

    /// <summary>
    /// This source is not replaced, so a socket that comes afterwards starts with its life already
    /// cancelled.
    /// </summary>
    public void Stop() => stopping.Cancel();
}
