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

    // A slow body holds its place for as long as it trickles, so a waiting line would only grow: none of these queue.
    private readonly ConcurrencyLimiter inFlight;
    private readonly PartitionedRateLimiter<HttpContext> perAddress;

    public UploadEndpoint(PlayerStore players, UploadFolder folder, ServerSettings settings, TimeProvider clock)
    {
        (this.players, this.folder, timeLimit) = (players, folder, settings.UploadTimeLimit);
        leastRate = new MinDataRate(settings.UploadLeastRate, RateGrace);
        inFlight = new ConcurrencyLimiter(new() { PermitLimit = settings.UploadsInFlight, QueueLimit = 0 });
        perAddress = PartitionedRateLimiter.CreateChained(
            QuietPartitionedLimiter<HttpContext>.Create(
                context => RateLimitPartition.GetConcurrencyLimiter(
                    AddressOf(context), _ => new() { PermitLimit = settings.UploadsPerAddress, QueueLimit = 0 }),
                clock),
            QuietPartitionedLimiter<HttpContext>.Create(
                context => QuietTokenBucket.Partition(
                    AddressOf(context), settings.UploadsPerMinute, TimeSpan.FromMinutes(1) / settings.UploadsPerMinute, clock),
                clock));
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

        // One address may not take every place, nor keep the folder busy.
        using var own = perAddress.AttemptAcquire(context);
        if (!own.IsAcquired)
        {
            context.SayWhenToRetry(own);
            await RefuseUnreadAsync(
                context, StatusCodes.Status429TooManyRequests, "Too many reports come from your address. Try again soon.");
            return;
        }

        using var place = inFlight.AttemptAcquire();
        if (!place.IsAcquired)
        {
            await RefuseUnreadAsync(
                context, StatusCodes.Status503ServiceUnavailable, "The server is taking too many reports at once. Try again soon.");
            return;
        }

        using var arrival = folder.Reserve(
            player, ClientAddress.KeyOf(context.Connection.RemoteIpAddress), name, context.Request.ContentLength ?? MaxBytes);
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
        perAddress.Dispose();
        inFlight.Dispose();
    }

    private static string AddressOf(HttpContext context) => ClientAddress.KeyOf(context.Connection.RemoteIpAddress) ?? "";

    /// <summary>Closes the connection after the answer: the rest of the body is not worth waiting for.</summary>
    private static Task RefuseUnreadAsync(HttpContext context, int status, string message)
    {
        context.Response.Headers.Connection = "close";
        return context.RefuseAsync(status, message);
    }

    private static Task RefuseEmptyAsync(HttpContext context) =>
        context.RefuseAsync(StatusCodes.Status400BadRequest, "A game record is never empty; this one was.");
}
