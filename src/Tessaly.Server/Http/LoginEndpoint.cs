/*
 * Runs a login in a fixed order: the body is read and parsed, the id checked, an unknown id
 * charged to its address's allowance of new players, and only then the player logged in and a
 * token issued. Bad input and a spent allowance are answered here; an overlong body is thrown to
 * the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Tessaly.Server.Players;
using Tessaly.Server.Security;
using Tessaly.Wire;

namespace Tessaly.Server.Http;

/// <summary>Trades a device id for an access token, and creates the player at the first login.</summary>
internal sealed class LoginEndpoint(PlayerStore players, AccessTokens tokens, AddressBounds bounds)
{
    private const int MaxBodyBytes = 4096;

    public async Task HandleAsync(HttpContext context)
    {
        var login = Parse(await context.ReadBodyAsync(MaxBodyBytes));
        if (login is null || !PlayerStore.IsValidId(login.deviceId))
        {
            await context.RefuseAsync(
                StatusCodes.Status400BadRequest,
                "Send JSON with a deviceId of up to 128 letters, digits, dots, hyphens and underscores.");
            return;
        }

        // Known players skip the allowance, so an address that has spent it can still log them in.
        if (await players.FindAsync(login.deviceId) is null)
        {
            // Disposing the lease returns no token: with 6 an hour, one comes back every ten
            // minutes, whether or not the login below succeeds.
            using var leave = bounds.CreatePlayer(context.Connection.RemoteIpAddress);
            if (!leave.IsAcquired)
            {
                context.SayWhenToRetry(leave);
                await context.RefuseAsync(
                    StatusCodes.Status429TooManyRequests,
                    "Too many new players have come from this address for now. Try again later; "
                    + "players who have been here before can still log in.");
                return;
            }
        }

        var isNewUser = await players.LogInAsync(login);
        var (token, expiry) = tokens.Issue(login.deviceId);
        await context.AnswerAsync(WireJson.Write(new AuthInfo
        {
            accessToken = token,
            tokenType = "Bearer",
            expiresAt = expiry.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            isNewUser = isNewUser,
        }));
    }

    private static LoginRequest? Parse(byte[] body)
    {
        try
        {
            return WireJson.Read<LoginRequest>(Encoding.UTF8.GetString(body));
        }
        catch (JsonException)
        {
            // Malformed JSON thus gets the same 400 as an invalid id.
            return null;
        }
    }
}
