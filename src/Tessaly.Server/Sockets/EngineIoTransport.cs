using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessaly.Server.Sockets;

/// <summary>Engine.IO 4 on a WebSocket: the opening packet, the heartbeat, and text messages both ways.</summary>
/// <param name="life">Cancelled to cut the connection.</param>
internal sealed class EngineIoTransport(WebSocket socket, ServerSettings settings, CancellationTokenSource life)
{
    private const int MaxPayloadBytes = 100_000;
    private const char Open = '0', Close = '1', Ping = '2', Pong = '3', Message = '4';

    private readonly ArrayBufferWriter<byte> received = new();
    private readonly SemaphoreSlim sending = new(1);
    private volatile bool awaitingPong;

    /// <summary>Cancelled when the connection has ended.</summary>
    public CancellationToken Closed { get; } = life.Token;

    /// <summary>Hands each message to the receiver, one at a time, until it returns false or the peer leaves.</summary>
    public async Task RunAsync(Func<string, Task<bool>> receive)
    {
        // A socket that has not logged in holds a place that a player could use.
        life.CancelAfter(settings.HandshakeTimeout);
        var opening = new JsonObject
        {
            ["sid"] = Guid.NewGuid().ToString("N"),
            ["upgrades"] = new JsonArray(),
            ["pingInterval"] = (int)settings.PingInterval.TotalMilliseconds,
            ["pingTimeout"] = (int)settings.PingTimeout.TotalMilliseconds,
            ["maxPayload"] = MaxPayloadBytes,
        };
        await SendPacketAsync(Open + opening.ToJsonString());

        while (await ReceivePacketAsync() is { } packet and not [Close, ..])
        {
            if (packet is [Pong, ..])
                OnPong();
            else if (packet is not [Message, ..])
                throw new InvalidDataException("Not an Engine.IO packet.");
            else if (!await receive(packet[1..]))
                break;
        }

        await SendAsync(() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, Closed));
    }

    /// <summary>Lifts the deadline of a new connection: the peer may stay for as long as it answers pings.</summary>
    public void StartHeartbeat() => _ = PingLaterAsync();

    public Task SendMessageAsync(string message) => SendPacketAsync(Message + message);

    private void OnPong()
    {
        if (!awaitingPong)
            return;

        awaitingPong = false;
        _ = PingLaterAsync();
    }

    private async Task PingLaterAsync()
    {
        life.CancelAfter(settings.PingInterval + settings.PingTimeout);
        await Task.Delay(settings.PingInterval, Closed);
        awaitingPong = true;
        await SendPacketAsync(Ping.ToString());
    }

    private Task SendPacketAsync(string packet) =>
        SendAsync(() => socket.SendAsync(Encoding.UTF8.GetBytes(packet), WebSocketMessageType.Text, true, Closed));

    /// <summary>Sends, unless the peer has gone: what is left to send then is dropped, as nobody would read it.</summary>
    private async Task SendAsync(Func<Task> send)
    {
        try
        {
            await sending.WaitAsync(Closed);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        try
        {
            if (!Gone)
                await send();
        }
        catch (Exception error) when (Gone && error is WebSocketException or IOException or OperationCanceledException
            or ObjectDisposedException)
        {
            // The peer left, or the connection ended, while this was on its way.
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>Whether the connection has ended or is closing on this side, so that nothing more can be sent.</summary>
    private bool Gone =>
        Closed.IsCancellationRequested || socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived);

    /// <summary>The next packet, or null when the peer has closed the socket.</summary>
    private async Task<string?> ReceivePacketAsync()
    {
        received.ResetWrittenCount();
        while (true)
        {
            var frame = await socket.ReceiveAsync(received.GetMemory(1024), Closed);
            received.Advance(frame.Count);
            if (frame.MessageType == WebSocketMessageType.Close)
                return null;
            if (frame.MessageType == WebSocketMessageType.Binary || received.WrittenCount > MaxPayloadBytes)
                throw new InvalidDataException("A packet must be text, and not too long.");
            if (frame.EndOfMessage)
                return Encoding.UTF8.GetString(received.WrittenSpan);
        }
    }
}
