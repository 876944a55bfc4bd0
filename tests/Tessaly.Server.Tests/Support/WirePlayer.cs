using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Tessaly.Wire;

namespace Tessaly.Server.Tests.Support;

/// <summary>A player who speaks the wire protocol by hand, and so can also send what no client library would.</summary>
/// <param name="from">The loopback address that the player's connections come from, such as 127.0.0.3.</param>
public sealed class WirePlayer(Uri server, X509Certificate2 certificate, IPAddress? from = null) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly ClientWebSocket socket = new() { Options = { CollectHttpResponseDetails = true } };
    private readonly byte[] buffer = new byte[16 * 1024];

    public HttpClient Http { get; } = new(new SocketsHttpHandler
    {
        UseProxy = false,
        ConnectCallback = from is null ? null : (context, cancellation) => ConnectFromAsync(from, context, cancellation),

        // A body that asks first is sent only once the server reads it, so a test can tell that it got so far.
        Expect100ContinueTimeout = Patience,
        SslOptions = new SslClientAuthenticationOptions
        {
            CertificateChainPolicy = new X509ChainPolicy
            {
                TrustMode = X509ChainTrustMode.CustomRootTrust,
                CustomTrustStore = { certificate },
                RevocationMode = X509RevocationMode.NoCheck,
            },
        },
    })
    { BaseAddress = server };

    /// <summary>The greeting, once the player has joined.</summary>
    public ConnectedData Greeting { get; private set; } = new();

    /// <summary>The status of the answer to an opening that the server refused.</summary>
    public HttpStatusCode RefusedWith => socket.HttpStatusCode;

    /// <summary>A query as the game writes it, for moves such as "B E5, W C4".</summary>
    public static string Query(string id, string moves, int size = 9, int level = 40, int visits = 500, string more = "")
    {
        var pairs = moves.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(move => move.Split(' '));
        return WireJson.Write(new CommonData { command = Protocol.KATAGO, gameLevel = level })
            + $$"""^{"id":"{{id}}","moves":{{JsonSerializer.Serialize(pairs)}}, "rules":"tromp-taylor","komi":6.5,"""
            + $$""" "boardXSize":{{size}},"boardYSize":{{size}},"maxVisits":{{visits}},"maxTime":60{{more}}}""";
    }

    public async Task<AuthInfo> LogInAsync(string deviceId)
    {
        var body = new StringContent(WireJson.Write(new LoginRequest { deviceId = deviceId, dev = "linux" }));
        using var response = await Http.PostAsync("/auth/login", body);
        return WireJson.Read<AuthInfo>(await response.EnsureSuccessStatusCode().Content.ReadAsStringAsync())!;
    }

    /// <summary>Opens the WebSocket, without a handshake.</summary>
    public async Task<WirePlayer> OpenAsync()
    {
        var address = new Uri($"wss://{server.Authority}/socket.io/?EIO=4&transport=websocket");
        await socket.ConnectAsync(address, Http, default);
        await ReceiveAsync();
        return this;
    }

    public async Task<WirePlayer> JoinAsync(string deviceId) => await JoinAsync(await LogInAsync(deviceId));

    public async Task<WirePlayer> JoinAsync(AuthInfo login)
    {
        await ConnectAsync(login);
        Greeting = await NextAsync<ConnectedData>(SocketEvents.ConnectionCompleted);
        return this;
    }

    /// <summary>Opens the WebSocket and logs in, and gives the server's first answer to the login.</summary>
    public async Task<string?> ConnectAsync(AuthInfo login)
    {
        await OpenAsync();
        return await HandshakeAsync(login);
    }

    /// <summary>Logs in on the open WebSocket, and gives the server's first answer.</summary>
    public async Task<string?> HandshakeAsync(AuthInfo login)
    {
        await SendAsync($$"""40{"accessToken":"{{login.accessToken}}"}""");
        return await ReceiveAsync();
    }

    public Task SendAsync(string packet) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(packet), WebSocketMessageType.Text, true, default);

    /// <summary>The next packet, or null when the server has closed or cut the socket.</summary>
    public async Task<string?> ReceiveAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        using var packet = new MemoryStream();
        try
        {
            WebSocketReceiveResult frame;
            do
            {
                frame = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), patience.Token);
                packet.Write(buffer, 0, frame.Count);
            }
            while (!frame.EndOfMessage);
            return frame.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(packet.ToArray());
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    public Task EmitAsync(string name, string text) => SendAsync("42" + JsonSerializer.Serialize(new[] { name, text }));

    /// <summary>The argument of the next event, which must have the given name.</summary>
    public async Task<JsonElement> NextAsync(string name)
    {
        string? packet;
        while ((packet = await ReceiveAsync()) == "2")
            await SendAsync("3");

        if (packet is null || !packet.StartsWith($"42[\"{name}\",{{", StringComparison.Ordinal))
            throw new IOException($"Expected {name}, got {packet ?? "a closed socket"}");
        return JsonElement.Parse(packet.AsSpan(2))[1];
    }

    public async Task<T> NextAsync<T>(string name) where T : class => WireJson.Read<T>(await NextAsync(name))!;

    public async Task<T> RequestAsync<T>(string name, SocketRequestBase request) where T : SocketResponseBase
    {
        request.transactionId = Guid.NewGuid().ToString("N");
        await EmitAsync(SocketEvents.Request(name), WireJson.Write(request));
        var response = await NextAsync<T>(SocketEvents.Response(name));
        return response.transactionId == request.transactionId ? response : throw new InvalidDataException("Wrong id");
    }

    public Task<ConsumeGoldResponse> SpendAsync(int price, string code = Protocol.CG_FG) =>
        RequestAsync<ConsumeGoldResponse>(
            MessageNames.ConsumeGold, new ConsumeGoldRequest { tradeCmd = code, consumeGold = price });

    public async Task<KatagoPacket> AskEngineAsync(string query)
    {
        await EmitAsync(SocketEvents.KatagoRequest, query);
        return await NextAsync<KatagoPacket>(SocketEvents.KatagoResponse);
    }

    private static async ValueTask<Stream> ConnectFromAsync(
        IPAddress from, SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var connection = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            connection.Bind(new IPEndPoint(from, 0));
            await connection.ConnectAsync(context.DnsEndPoint, cancellation);
            return new NetworkStream(connection, ownsSocket: true);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        socket.Dispose();
        Http.Dispose();
    }
}
