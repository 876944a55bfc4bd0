/*
 * Starts server.mjs in a Node process, launches a game against it and lets the test play the
 * server's part. Tell writes an order to the process as one line of JSON, and a background task
 * queues each line that the process writes back. Expect takes these from the queue strictly in
 * order, so the helpers must be called in the order in which the game speaks: login, handshake,
 * then requests.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Net;

/// <summary>A game facing npm's Socket.IO server, whose every answer the test dictates.</summary>
internal sealed class OutsideServer : IDisposable
{
    public const string Login = "POST /auth/login application/json";
    public const string Token = "outside-token";
    public const string Versions = """{"androidRequiredVersion":"1.0","androidRecommendedVersion":"1.0"}""";
    public const string Player = """{"deviceId":"ann","gold":95,"gpgsConnected":true}""";
    public const string Config = """{"adc":{},"appVersion":""" + Versions + "}";

    private readonly TestWorld world = new();
    /// <summary>
    /// Filled by the background reader and emptied by Expect. Each entry holds the name of what was
    /// heard, then its text.
    /// </summary>
    private readonly ConcurrentQueue<string[]> heard = new();
    private readonly Process node;

    public OutsideServer()
    {
        var (certificate, key) = WriteCertificate(world.Folder);
        string peers = typeof(OutsideServer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(entry => entry.Key == "PeersFolder").Value!;
        node = Process.Start(new ProcessStartInfo("node", [Path.Combine(peers, "server.mjs"), certificate, key])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;

        // The first line carries the server's address and must be read before the loop below
        // starts, which would otherwise queue it as something heard. It is null when Node ends
        // without writing anything.
        string listening = node.StandardOutput.ReadLine() ?? throw new IOException("Run \"npm ci\" in tests/peers.");
        _ = Task.Run(async () =>
        {
            while (await node.StandardOutput.ReadLineAsync() is { } line)
                heard.Enqueue(Parse(line));
        });

        // The settings must be in place before the launch, since the game finds its server through
        // them. The certificate given to Node is also the one that the game is told to expect.
        world.Settings = world.Settings with { Server = Parse(listening)[1], ServerCertificate = certificate };
        world.FindServer = () => Task.FromResult(ServerEndpoint.FromSettings(GameSettings.Current));
        Game = world.Launch();
    }

    public TestGame Game { get; }

    /// <summary>Writes a new self-signed certificate and its key, and gives their paths.</summary>
    public static (string Certificate, string Key) WriteCertificate(string folder)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var certificate = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256)
            .CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var paths = (Path.Combine(folder, "outside.pem"), Path.Combine(folder, "outside.key"));
        File.WriteAllText(paths.Item1, certificate.ExportCertificatePem());
        File.WriteAllText(paths.Item2, key.ExportPkcs8PrivateKeyPem());
        return paths;
    }

    /// <summary>
    /// Serializing escapes line breaks inside the arguments, so an order stays on one line even
    /// when it contains a config written over several.
    /// </summary>
    public void Tell(params object[] order) => node.StandardInput.WriteLine(JsonSerializer.Serialize(order));

    /// <summary>Waits for the next thing that the server hears, which must be this, and gives its text.</summary>
    public string Expect(string what)
    {
        string[]? next = null;
        // The game keeps running while the queue is polled, and the wait ends with the first entry
        // taken, so exactly one is consumed even if it is the wrong one.
        Game.Until(() => heard.TryDequeue(out next), $"the server hears {what}");
        Assert.Equal(what, next![0]);
        return next[1];
    }

    public JsonNode ExpectJson(string what) => JsonNode.Parse(Expect(what))!;

    /// <returns>The body of the login.</returns>
    public JsonNode GrantLogin()
    {
        var body = ExpectJson(Login);
        Tell("answerLogin", 200, $$"""{"accessToken":"{{Token}}","expiresAt":"2030-01-01T00:00:00Z"}""");
        return body;
    }

    /// <returns>The handshake's values.</returns>
    public JsonNode Greet(string user = Player, string config = Config)
    {
        var handshake = ExpectJson("handshake");
        Tell("admit");
        // User and config go in as raw JSON, so a test can pass "null" or a broken config.
        Tell("emit", "socket:connection_completed", $$"""{"user":{{user}},"config":{{config}}}""");
        return handshake;
    }

    public OutsideServer LogOn()
    {
        GrantLogin();
        Greet();
        Game.UntilLogon();
        return this;
    }

    /// <summary>Waits for a request and gives its transaction id.</summary>
    public string ExpectRequest(string name) => (string)ExpectJson($"message:{name}_request")["transactionId"]!;

    /// <summary>
    /// The fields are raw JSON members placed after a comma, so they must not be empty.
    /// </summary>
    public void Answer(string name, string id, string fields) =>
        Tell("emit", $"message:{name}_response", $$"""{"transactionId":"{{id}}",{{fields}}}""");

    public void Dispose()
    {
        // Closing the input is the signal to stop, and the wait on the next line relies on the
        // server ending by itself then.
        node.StandardInput.Close();
        node.WaitForExit();
        node.Dispose();
        Game.Dispose();
        world.Dispose();
    }

    private static string[] Parse(string line) => JsonSerializer.Deserialize<string[]>(line)!;
}
