using Microsoft.AspNetCore.Http;
using Tessaly.Server.Players;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Http;

/// <summary>Takes the two files of a game record that a player sends with a bug report.</summary>
internal sealed class UploadEndpoint(PlayerStore players, UploadFolder folder, int inFlightLimit, TimeSpan timeLimit)
{
    public const string Prefix = "/upload/";

    private const int MaxBytes = 1024 * 1024;

    private int inFlight;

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

        // A slow body holds its place for as long as it trickles, so a waiting line would only grow.
        if (Interlocked.Increment(ref inFlight) > inFlightLimit)
        {
            Interlocked.Decrement(ref inFlight);
            await context.RefuseAsync(
                StatusCodes.Status503ServiceUnavailable, "The server is taking too many reports at once. Try again soon.");
            return;
        }

        try
        {
            using var arrival = folder.Reserve(player, name, context.Request.ContentLength ?? MaxBytes);
            if (arrival is null)
            {
                await context.RefuseAsync(
                    StatusCodes.Status507InsufficientStorage, "The server has no room for more reports.");
                return;
            }

            // Otherwise a body trickled at the least rate that the web server takes would hold its place for an hour,
            // and a few such would keep everyone else's reports out.
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            deadline.CancelAfter(timeLimit);
            try
            {
                await arrival.ReceiveAsync(context.LimitedBody(MaxBytes), deadline.Token);
            }
            catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
            {
                // Closed after the answer: the rest of the body is not worth waiting for.
                context.Response.Headers.Connection = "close";
                await context.RefuseAsync(
                    StatusCodes.Status408RequestTimeout,
                    $"A game record has to arrive within {timeLimit.TotalSeconds:0} seconds. Try again.");
                return;
            }
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }

        await context.AnswerAsync("{}");
    }
}
