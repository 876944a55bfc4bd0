/*
 * Carries the Socket.IO client's messages over one ClientWebSocket, connected through the server's
 * shared pool. ReceiveAsync joins the pieces of each message and is also where a loss is noticed:
 * a close, a failure or an unanswered heartbeat ends the pending receive, and onLost is told
 * before the client gets the result.
 */
using System.Buffers;
using System.Net.WebSockets;
using SocketIOClient.Protocol.WebSocket;
using MessageType = SocketIOClient.Protocol.WebSocket.WebSocketMessageType;
using WireType = System.Net.WebSockets.WebSocketMessageType;

namespace Tessaly.Net.Sockets;

/// <summary>
/// The WebSocket under the Socket.IO client. The client's own notices neither a polite close nor a line that has gone
/// silent, and lets a heartbeat slip between the pieces of a long message.
/// </summary>
/// <param name="onLost">Told why, on any thread, when nothing more will arrive.</param>
internal sealed class SocketTransport(ServerEndpoint server, Action<string> onLost) : IWebSocketClientAdapter, IDisposable
{
    private const int ChunkBytes = 8192;
    private const int MaxMessageBytes = 16 * 1024 * 1024;
    /// <summary>
    /// A ping goes out after 20 quiet seconds, and 20 more without an answer abort the socket, so a
    /// silent line fails the pending receive after about 40 seconds.
    /// </summary>
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The handler outlives this object and serves other connections to the same server, so
    /// disposing the invoker must not dispose it.
    /// </summary>
    private readonly HttpMessageInvoker http = new(server.Connections, disposeHandler: false);
    private readonly ClientWebSocket socket = new()
    {
        Options = { KeepAliveInterval = Heartbeat, KeepAliveTimeout = Heartbeat },
    };

    public void SetDefaultHeader(string name, string value) => socket.Options.SetRequestHeader(name, value);

    public Task ConnectAsync(Uri uri, CancellationToken cancellationToken) =>
        socket.ConnectAsync(uri, http, cancellationToken);

    public Task SendAsync(byte[] data, MessageType messageType, CancellationToken cancellationToken) =>
        socket.SendAsync(data, (WireType)messageType, endOfMessage: true, cancellationToken);

    public async Task<WebSocketMessage> ReceiveAsync(CancellationToken cancellationToken)
    {
        try
        {
            var bytes = new ArrayBufferWriter<byte>();
            ValueWebSocketReceiveResult piece;
            do
            {
                piece = await socket.ReceiveAsync(bytes.GetMemory(ChunkBytes), cancellationToken).ConfigureAwait(false);
                bytes.Advance(piece.Count);
                // Checked after each piece, so the buffer can pass 16 MiB by one piece before this
                // throws into the catch below.
                if (bytes.WrittenCount > MaxMessageBytes)
                    throw new WebSocketException("The message is too long.");
            }
            while (!piece.EndOfMessage);

            if (piece.MessageType == WireType.Close)
                onLost("transport close");
            return new WebSocketMessage { Bytes = bytes.WrittenSpan.ToArray(), Type = (MessageType)piece.MessageType };
        }
        catch
        {
            // Cancellation lands here too. A second report does no harm, because ServerSocket
            // drops whatever follows the first.
            onLost("transport error");
            throw;
        }
    }

    /// <summary>
    /// Sends the close frame without waiting for the server's, which would arrive through
    /// ReceiveAsync.
    /// </summary>
    public Task CloseAsync(CancellationToken cancellationToken) =>
        socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellationToken);

    public void Dispose()
    {
        socket.Dispose();
        http.Dispose();
    }
}
