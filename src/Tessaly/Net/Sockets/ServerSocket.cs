using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.DependencyInjection;
using SocketIOClient;
using SocketIOClient.Common;
using SocketIOClient.Common.Messages;
using SocketIOClient.Exceptions;
using SocketIOClient.Protocol.WebSocket;

namespace Tessaly.Net.Sockets;

/// <summary>
/// One Socket.IO connection. Its events reach the main thread in the order connected, messages, disconnected, and none
/// does once it is disposed.
/// </summary>
internal sealed class ServerSocket : IDisposable
{
    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, Action<string>> handlers = [];
    private readonly CancellationTokenSource disposal = new();
    private readonly SynchronizationContext mainThread;
    private readonly SocketTransport transport;
    private readonly SocketIO client;
    private bool ended;

    // The client reads its handshake by reflection. Compiled ahead of time, that needs the members kept and the code
    // for their types made, which the generated code of the context brings.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<string>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(OpenedMessage))]
    public ServerSocket(ServerEndpoint server, Dictionary<string, string> auth, SynchronizationContext mainThread)
    {
        this.mainThread = mainThread;
        transport = new SocketTransport(server, reason => Post(() => End(reason)));

        var options = new SocketIOOptions
        {
            Transport = TransportProtocol.WebSocket,
            Reconnection = false,
            ConnectionTimeout = ConnectionTimeout,
            Auth = new Dictionary<string, string>(auth),
        };
        client = new SocketIO(server.Address, options, services => services
            .AddSingleton<IWebSocketClientAdapter>(transport)
            .AddSingleton(new JsonSerializerOptions { TypeInfoResolver = SocketJsonContext.Default }));
        client.OnConnected += (_, _) => Post(Begin);
        client.OnDisconnected += (_, reason) => Post(() => End(reason));
        client.OnError += (_, error) => Post(() => Error?.Invoke(error));
        client.OnAny((name, message) =>
        {
            string payload = message.RawText;
            Post(() => Deliver(name, payload));
            return Task.CompletedTask;
        });
    }

    public event Action? Connected;

    /// <summary>Raised once, with the reason.</summary>
    public event Action<string>? Disconnected;

    /// <summary>The server refused the handshake, with this text.</summary>
    public event Action<string?>? Error;

    public bool IsConnected { get; private set; }

    /// <summary>Sets the handler of an event. It gets the event's JSON array: the name, then the arguments.</summary>
    public void On(string name, Action<string> handler) => handlers[name] = handler;

    public async Task ConnectAsync()
    {
        try
        {
            await Task.Run(() => client.ConnectAsync(disposal.Token));
        }
        catch (ConnectionException refusal) when (refusal.InnerException is null && !ended)
        {
            // This can outrun the error event, whose text must be heard before the socket is given up.
            Error?.Invoke(refusal.Message);
            throw;
        }
    }

    public Task EmitAsync(string name, string argument) => client.EmitAsync(name, [argument]);

    public Task DisconnectAsync() => client.DisconnectAsync();

    public void Dispose()
    {
        (ended, IsConnected) = (true, false);
        disposal.Cancel();
        client.Dispose();
        transport.Dispose();
    }

    private void Post(Action action) => mainThread.Post(
        _ =>
        {
            if (!ended)
                action();
        },
        null);

    private void Begin()
    {
        if (IsConnected)
            return;

        IsConnected = true;
        Connected?.Invoke();
    }

    private void Deliver(string name, string payload)
    {
        // The client raises its connected event on another thread than its messages, and often after the first.
        Begin();
        handlers.GetValueOrDefault(name)?.Invoke(payload);
    }

    private void End(string reason)
    {
        (ended, IsConnected) = (true, false);
        Disconnected?.Invoke(reason);
    }
}

/// <summary>Generated JSON code for what the client itself reads and writes: the handshake, the login and the events.</summary>
[JsonSerializable(typeof(OpenedMessage))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(object[]))]
[JsonSerializable(typeof(string))]
internal sealed partial class SocketJsonContext : JsonSerializerContext;
