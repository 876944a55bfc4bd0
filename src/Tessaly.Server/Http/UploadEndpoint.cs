using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;
using Tessaly.Server.Players;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Http;

/// <summary>Takes the two files of a game record that a player sends with a bug report.</summary>
internal sealed class UploadEndpoint : IDisposable
{
    public const string Prefix = "/upload/";

    private const int MaxBytes = 1024 * 1024;

    private const string NoRoom = "The server has no room for more reports.";

    // Kestrel wants a grace of more than its heartbeat before it measures a rate.
    private static readonly TimeSpan RateGrace = TimeSpan.FromSeconds(5);

    private readonly PlayerStore players;
    private readonly UploadFolder folder;
    private readonly TimeSpan timeLimit;
    private readonly MinDataRate leastRate;

    private readonly Action<string> log;
    private readonly int places;

    // A slow body holds its place for as long as it trickles, so a waiting line would only grow: none of these queue.
    private readonly ConcurrencyLimiter inFlight;
    private readonly PartitionedRateLimiter<IPAddress?> inFlightPerAddress;
    private readonly AddressTokens perMinute;

    /// <param name="log">Told of each upload refused because every place is taken.</param>
    public UploadEndpoint(
        PlayerStore players, UploadFolder folder, ServerSettings settings, TimeProvider clock, Action<string> log)
    {
        (this.players, this.folder, timeLimit, this.log) = (players, folder, settings.UploadTimeLimit, log);
        leastRate = new MinDataRate(settings.UploadLeastRate, RateGrace);
        places = settings.UploadsInFlight;
        inFlight = new ConcurrencyLimiter(new() { PermitLimit = places, QueueLimit = 0 });
        inFlightPerAddress = AddressBounds.Concurrency(settings.UploadsPerAddress, clock);
        perMinute = new AddressTokens(settings.UploadsPerMinute, TimeSpan.FromMinutes(1), clock);
    }

    public async Task HandleAsync(HttpContext context)
    {
        // Neither half of an accepted name can hold a separator, so the file stays in the folder.
        var name = context.Request.Path.Value![Prefix.Length..];
        if (UploadFolder.PlayerOf(name) is not { } player || !PlayerStore.IsValidId(player))
        {
            await context.RefuseAsync(StatusCodes.Status400BadRequest, "This is not the name of a game record.");
            return;
        }

        if (await players.FindAsync(player) is null)
        {
            await context.RefuseAsync(StatusCodes.Status403Forbidden, "This player is not known here.");
            return;
        }

        if (context.Request.ContentLength > MaxBytes)
        {
            await context.RefuseAsync(StatusCodes.Status413PayloadTooLarge, "A game record may be at most 1 MiB.");
            return;
        }

        if (context.Request.ContentLength == 0)
        {
            await RefuseEmptyAsync(context);
            return;
        }

        // One address, nor the many of one allocation, may take every place, nor keep the folder busy.
        var address = ClientAddress.KeyOf(context.Connection.RemoteIpAddress) ?? "";
        using var own = inFlightPerAddress.AttemptAcquire(context.Connection.RemoteIpAddress);
        using var token = own.IsAcquired ? perMinute.Take(context.Connection.RemoteIpAddress) : null;
        if (token is not { IsAcquired: true })
        {
            context.SayWhenToRetry(token ?? own);
            await RefuseUnreadAsync(
                context, StatusCodes.Status429TooManyRequests, "Too many reports come from your address. Try again soon.");
            return;
        }

        using var place = inFlight.AttemptAcquire();
        if (!place.IsAcquired)
        {
            // The report never began, so it costs the address nothing of its minute.
            AddressTokens.GiveBack(token);
            log($"Refused an upload from {address}: every place for uploads is taken ({places} in all).");
            await RefuseUnreadAsync(
                context, StatusCodes.Status503ServiceUnavailable, "The server is taking too many reports at once. Try again soon.");
            return;
        }

        using var arrival = folder.Reserve(player, address, name, context.Request.ContentLength ?? MaxBytes);
        if (arrival is null)
        {
            await RefuseUnreadAsync(context, StatusCodes.Status507InsufficientStorage, NoRoom);
            return;
        }

        // A body trickled far below any real link is cut early. Otherwise one at the web server's least rate would
        // hold its place for an hour, and a few such would keep everyone else's reports out.
        if (context.Features.Get<IHttpMinRequestBodyDataRateFeature>() is { } rate)
            rate.MinDataRate = leastRate;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(timeLimit);
        try
        {
            switch (await arrival.ReceiveAsync(context.LimitedBody(MaxBytes), deadline.Token))
            {
                case UploadFolder.Outcome.Empty:
                    await RefuseEmptyAsync(context);
                    return;
                case UploadFolder.Outcome.NoRoom:
                    await context.RefuseAsync(StatusCodes.Status507InsufficientStorage, NoRoom);
                    return;
            }
        }
        catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
        {
            await RefuseUnreadAsync(
                context,
                StatusCodes.Status408RequestTimeout,
                $"A game record has to arrive within {timeLimit.TotalSeconds:0} seconds. Try again.");
            return;
        }

        await context.AnswerAsync("{}");
    }

    public void Dispose()
    {
        inFlightPerAddress.Dispose();
        perMinute.Dispose();
        inFlight.Dispose();
    }

    /// <summary>Closes the connection after the answer: the rest of the body is not worth waiting for.</summary>
    private static Task RefuseUnreadAsync(HttpContext context, int status, string message)
    {
        context.Response.Headers.Connection = "close";
        return context.RefuseAsync(status, message);
    }

    private static Task RefuseEmptyAsync(HttpContext context) =>
        context.RefuseAsync(StatusCodes.Status400BadRequest, "A game record is never empty; this one was.");
}
