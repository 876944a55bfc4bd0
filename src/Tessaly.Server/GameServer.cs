using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Tessaly.Server.Engines;
using Tessaly.Server.Http;
using Tessaly.Server.Players;
using Tessaly.Server.Problems;
using Tessaly.Server.Security;
using Tessaly.Server.Sockets;
using Tessaly.Server.Storage;

namespace Tessaly.Server;

/// <summary>A running game server: login, sockets, gold, problems, uploads and the engine.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private Database? database;
    private IDisposable? ownEngine;
    private EngineRelay? relay;
    private SocketEndpoint? sockets;
    private AddressBounds? bounds;
    private HttpsListener? listener;
    private UploadEndpoint? uploads;

    private GameServer()
    {
    }

    /// <summary>Where a game on this machine reaches the server, such as https://127.0.0.1:6656/.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The public half of the certificate that the server presents.</summary>
    public X509Certificate2 Certificate { get; private set; } = null!;

    /// <summary>
    /// The players' database as it was found, if it could not be read. It was kept aside, and the server began
    /// a new one: every player's gold and solved problems start afresh.
    /// </summary>
    public DamagedFile? SetAsideDatabase => database?.SetAside;

    /// <summary>Starts a server and returns once it listens.</summary>
    /// <param name="engine">Plays in place of the installed engines. It stays the caller's to dispose.</param>
    /// <param name="clock">Expires tokens, begins advert days and gives up on a hung engine.</param>
    /// <param name="log">Gets each line of the log, on any thread, with the important ones marked.</param>
    /// <param name="cancel">Gives up the start, with whatever it waits for, and leaves nothing running.</param>
    /// <param name="settingProblem">
    /// Gets each line that says a setting cannot be used, such as an engine's, in place of the log; by default the log
    /// takes it as an important line. The program also puts it on standard error.
    /// </param>
    /// <exception cref="ServerStartException">A setting, a file or the port cannot be used.</exception>
    public static async Task<GameServer> StartAsync(
        ServerSettings settings,
        IGoEngine? engine = null,
        TimeProvider? clock = null,
        ServerLog? log = null,
        CancellationToken cancel = default,
        Action<string>? settingProblem = null)
    {
        var server = new GameServer();
        log ??= (_, _) => { };
        settingProblem ??= line => log(line, important: true);
        try
        {
            // The caller may be a window's thread, which must neither do this work nor be needed to finish it.
            await Task.Run(
                    () => server.OpenAsync(settings, engine, clock ?? TimeProvider.System, log, settingProblem, cancel),
                    cancel)
                .ConfigureAwait(false);
            return server;
        }
        catch (Exception error)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            if (error is FileInUseException inUse)
            {
                throw new ServerStartException(
                    $"The server cannot start: its database {inUse.FilePath} is in use by another program. "
                        + "Close that program and try again.",
                    error)
                { FileInUse = inUse.FilePath };
            }
            if (error is IOException or SocketException or UnauthorizedAccessException or CryptographicException)
                throw new ServerStartException($"The server cannot start: {error.Message}", error);
            if (error is SqliteException)
                throw new ServerStartException($"The database in {settings.Folder} is unusable: {error.Message}", error);
            throw;
        }
    }

    /// <summary>Cuts every open socket without a goodbye, as a failing network would. Players may reconnect.</summary>
    public void DropConnections() => sockets?.DropAll();

    public async ValueTask DisposeAsync()
    {
        sockets?.Stop();
        if (Interlocked.Exchange(ref listener, null) is { } open)
            await Task.Run(open.StopAsync).ConfigureAwait(false);
        Interlocked.Exchange(ref uploads, null)?.Dispose();
        Interlocked.Exchange(ref bounds, null)?.Dispose();
        Interlocked.Exchange(ref ownEngine, null)?.Dispose();
        Interlocked.Exchange(ref relay, null)?.Dispose();
        Interlocked.Exchange(ref database, null)?.Dispose();
    }

    private async Task OpenAsync(
        ServerSettings settings,
        IGoEngine? engine,
        TimeProvider clock,
        ServerLog log,
        Action<string> settingProblem,
        CancellationToken cancel)
    {
        Directory.CreateDirectory(settings.Folder);

        // Kestrel starts, the certificate loads and the database opens, each on a thread of its own, while the rest is
        // set up; a request that comes meanwhile waits for it all.
        var bounds = this.bounds = new AddressBounds(settings, clock);
        var certificate = Task.Run(() => ServerCertificate.Load(settings));
        var routing = new TaskCompletionSource<RequestDelegate>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listening = Task.Run(() => HttpsListener.StartAsync(
            settings, certificate, bounds, async context => await (await routing.Task)(context), log));
        try
        {
            await SetUpAsync(settings, engine, clock, log, settingProblem, routing, cancel);
        }
        catch (Exception error)
        {
            routing.TrySetException(error);

            // Only a request that came meanwhile would see it; there may be none.
            _ = routing.Task.Exception;
            // Nothing may still be writing into the folder once the start has failed: the caller may remove it.
            try
            {
                await certificate;
            }
            catch (Exception)
            {
                // The first failure is the one to report.
            }
            try
            {
                listener = await listening;
            }
            catch (Exception)
            {
                // As above.
            }
            throw;
        }

        listener = await listening;
        Certificate = X509CertificateLoader.LoadCertificate((await certificate).TargetCertificate.RawData);
        Address = new Uri($"https://{new IPEndPoint(Reachable(settings.Listen.Address), listener.Port)}");
        log($"Listening on https://{new IPEndPoint(settings.Listen.Address, listener.Port)}", important: true);
    }

    private async Task SetUpAsync(
        ServerSettings settings,
        IGoEngine? engine,
        TimeProvider clock,
        ServerLog log,
        Action<string> settingProblem,
        TaskCompletionSource<RequestDelegate> routing,
        CancellationToken cancel)
    {
        // The database opens on its own thread while the rest is set up.
        string databasePath = Path.Combine(settings.Folder, "players.db");
        database = new Database(
            databasePath,
            clock,
            settings.DatabasePatience,
            () => log($"The database {databasePath} is in use by another program; the start waits for it."));

        var config = ConfigFile.Load(settings.ConfigFile);
        if (engine is null)
        {
            engine = InstalledEngines.Choose(settings, config, clock, log, settingProblem);
            ownEngine = engine as IDisposable;
        }

        var players = new PlayerStore(database, clock);
        // What a flood could bring only ever writes routine lines.
        Action<string> routine = line => log(line);
        var problems = new ProblemService(ProblemCollection.Load(settings.ProblemsFolder, log), database, clock);
        var tokens = new AccessTokens(settings.Folder, clock);
        var gold = new GoldLedger(database, config, clock, engine.CanPlayAsync);
        var router = new MessageRouter(players, gold, problems, log, settings.Folder);
        var login = new LoginEndpoint(players, tokens, bounds!);
        var uploadFolder = new UploadFolder(
            Path.Combine(settings.Folder, "uploads"),
            settings.UploadFolderLimit,
            settings.UploadShare,
            settings.UploadReportsKept,
            clock,
            routine);
        var uploads = this.uploads = new UploadEndpoint(players, uploadFolder, settings, clock, routine);
        var doorkeeper = new Doorkeeper(tokens, players, config);
        var relay = this.relay = new EngineRelay(engine, config, settings, log);
        var sockets = this.sockets = new SocketEndpoint(settings, bounds!, doorkeeper, router, relay, clock, routine);

        // The database may wait for another program that holds it, which a cancel must not.
        await database.Opened.WaitAsync(cancel);
        if (database.SetAside is { } damaged)
        {
            log(
                $"The database {databasePath} could not be read ({damaged.Reason}). "
                    + $"It was kept as {damaged.KeptAs}, and a new one begun.",
                important: true);
        }
        routing.SetResult(Route);

        Task Route(HttpContext context) => (context.Request.Method, context.Request.Path.Value ?? "") switch
        {
            ("POST", "/auth/login") => login.HandleAsync(context),
            ("GET", "/socket.io" or "/socket.io/") => sockets.HandleAsync(context),
            ("PUT", var path) when path.StartsWith(UploadEndpoint.Prefix, StringComparison.Ordinal) =>
                uploads.HandleAsync(context),
            _ => context.RefuseAsync(StatusCodes.Status404NotFound, "There is nothing here."),
        };
    }

    private static IPAddress Reachable(IPAddress listening)
    {
        if (listening.Equals(IPAddress.Any))
            return IPAddress.Loopback;
        return listening.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback : listening;
    }
}
