using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tessaly.Wire;

namespace Tessaly.Server.Http;

/// <summary>Reading and answering HTTP requests.</summary>
internal static class HttpContextExtensions
{
    /// <exception cref="BadHttpRequestException">The body is longer than the limit.</exception>
    public static async Task<byte[]> ReadBodyAsync(this HttpContext context, int limit)
    {
        using var body = new MemoryStream();
        await context.LimitedBody(limit).CopyToAsync(body, context.RequestAborted);
        return body.ToArray();
    }

    /// <summary>The body, which throws a <see cref="BadHttpRequestException"/> once it passes the limit.</summary>
    public static Stream LimitedBody(this HttpContext context, int limit)
    {
        context.Features.GetRequiredFeature<IHttpMaxRequestBodySizeFeature>().MaxRequestBodySize = limit;
        return context.Request.Body;
    }

    /// <summary>Tells in the answer's Retry-After when a refused lease would be granted, where the limiter knows.</summary>
    public static void SayWhenToRetry(this HttpContext context, RateLimitLease refused)
    {
        if (refused.TryGetMetadata(MetadataName.RetryAfter, out var wait))
            context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
    }

    public static Task AnswerAsync(this HttpContext context, string json)
    {
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(json, context.RequestAborted);
    }

    /// <param name="message">For whoever reads the answer.</param>
    /// <param name="reason">For the game, which words it in the player's language: a word of <see cref="SocketResponseResult"/>.</param>
    public static Task RefuseAsync(this HttpContext context, int status, string message, string? reason = null)
    {
        context.Response.StatusCode = status;
        return context.AnswerAsync(WireJson.Write(new HttpRefusal { message = message, reason = reason }));
    }
}
