using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tessaly.Server.Storage;
using Tessaly.Wire;
using BadHttpRequestException = Microsoft.AspNetCore.Http.BadHttpRequestException;

namespace Tessaly.Server.Http;

/// <summary>Kestrel with TLS and WebSockets and nothing else, so that it starts quickly and idles quietly.</summary>
internal sealed class HttpsListener(WebApplication app, int port)
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(2);

    public int Port => port;

    public static async Task<HttpsListener> StartAsync(
        ServerSettings settings,
        Task<SslStreamCertificateContext> certificate,
        AddressBounds bounds,
        RequestDelegate route,
        ServerLog log)
    {
        try
        {
            return await ListenAsync(settings.Listen, settings, certificate, bounds, Guarded);
        }
        catch (Exception error) when (IsPortTaken(error))
        {
            if (!settings.UseFreePortIfBusy)
                throw new ServerStartException($"{settings.Listen} is in use. Set TESSALY_LISTEN to another port.");
            return await ListenAsync(new IPEndPoint(settings.Listen.Address, 0), settings, certificate, bounds, Guarded);
        }
        catch (Exception error) when (ListenFault(error) is { } fault)
        {
            var why = fault == SettingFaultKind.AddressNotHere
                ? "the address is not one of this computer's"
                : "the server may not listen on that port; choose one above 1023";
            throw new ServerStartException(
                $"The server cannot listen on {settings.Listen}, which TESSALY_LISTEN names: {why}. ({error.Message})",
                error)
            {
                Setting = new SettingFault("TESSALY_LISTEN", settings.Listen.ToString(), fault),
            };
        }

        async Task Guarded(HttpContext context)
        {
            try
            {
                await route(context);
            }
            catch (BadHttpRequestException error)
            {
                await context.RefuseAsync(error.StatusCode, error.Message);
            }
            catch (FileInUseException) when (!context.Response.HasStarted)
            {
                // Nothing of it was done: a login, a new player and a report alike wait for that program to let go.
                log($"A {context.Request.Method} request was refused: another program holds the database.");
                await context.RefuseAsync(
                    StatusCodes.Status503ServiceUnavailable,
                    "Another program holds the server's database. Try again once it lets go.",
                    SocketResponseResult.ProgressInUse);
            }
            catch (Exception error) when (DiskError.Judge(error, settings.Folder) is var trouble and not DiskTrouble.None
                && !context.Response.HasStarted)
            {
                log($"A {context.Request.Method} request was refused: {DiskError.Saying(trouble)}.");
                await context.RefuseAsync(
                    StatusCodes.Status507InsufficientStorage,
                    trouble == DiskTrouble.Full
                        ? "The server has no room to keep this. Try again later."
                        : "The server may not write to its folder, so it cannot keep this.",
                    DiskError.Word(trouble));
            }
            catch (Exception error) when (!context.RequestAborted.IsCancellationRequested)
            {
                log($"A {context.Request.Method} request failed: {error}", important: true);
                throw;
            }
        }
    }

    public async Task StopAsync()
    {
        using var patience = new CancellationTokenSource(StopPatience);
        await app.StopAsync(patience.Token);
        await app.DisposeAsync();
    }

    private static async Task<HttpsListener> ListenAsync(
        IPEndPoint endPoint,
        ServerSettings settings,
        Task<SslStreamCertificateContext> certificate,
        AddressBounds bounds,
        RequestDelegate handle)
    {
        var tls = new TlsHandshakeCallbackOptions
        {
            // The certificate may still be loading while Kestrel starts.
            OnConnection = async _ => new SslServerAuthenticationOptions { ServerCertificateContext = await certificate },
            HandshakeTimeout = settings.HandshakeTimeout,
        };
        ListenOptions bound = null!;
        var builder = WebApplication.CreateEmptyBuilder(new() { ContentRootPath = AppContext.BaseDirectory });
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        if (settings.BetweenBindAndListen is { } between)
        {
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = at =>
            {
                var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(at);
                between(socket);
                return socket;
            });
        }
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;

            // A connection that is not yet a player's holds a place and a file, so it is given little time.
            kestrel.Limits.KeepAliveTimeout = settings.HandshakeTimeout;
            kestrel.Limits.RequestHeadersTimeout = settings.HandshakeTimeout;
            kestrel.Listen(endPoint, listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(next => connection => HoldPlaceAsync(connection, next));
                bound = listen.UseHttps(tls);
            });
        });

        var app = builder.Build();
        if (settings.TrustedProxies.Count > 0)
        {
            // Only the named proxies, not loopback as by default: anyone may write the header.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in settings.TrustedProxies)
                forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }

        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Run(handle);
        try
        {
            await app.StartAsync();
            return new HttpsListener(app, bound.IPEndPoint!.Port);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        // Before its TLS handshake, a connection runs only if its address has a place left, and holds it to the end.
        async Task HoldPlaceAsync(ConnectionContext connection, ConnectionDelegate next)
        {
            using var place = bounds.EnterConnection((connection.RemoteEndPoint as IPEndPoint)?.Address);
            if (place.IsAcquired)
                await next(connection);
        }
    }

    /// <summary>
    /// Whether another program holds the port. Kestrel words a failed bind so; a failed listen, when another socket
    /// bound beside this one listened first, comes as the socket's own error.
    /// </summary>
    /// <summary>What is wrong with the address to listen on, if the socket's error says so.</summary>
    private static SettingFaultKind? ListenFault(Exception error) =>
        (error as SocketException ?? error.InnerException as SocketException)?.SocketErrorCode switch
        {
            SocketError.AddressNotAvailable => SettingFaultKind.AddressNotHere,
            SocketError.AccessDenied => SettingFaultKind.PortNotPermitted,
            _ => null,
        };

    private static bool IsPortTaken(Exception error) => error is IOException { InnerException: AddressInUseException }
        or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse };

    /// <summary>The default lifetime would take Ctrl-C and SIGTERM away from the program around the server.</summary>
    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
