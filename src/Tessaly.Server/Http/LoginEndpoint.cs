using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Tessaly.Server.Players;
using Tessaly.Server.Security;
using Tessaly.Wire;

namespace Tessaly.Server.Http;

/// <summary>Trades a device id for an access token, and creates the player at the first login.</summary>
internal sealed class LoginEndpoint(PlayerStore players, AccessTokens tokens)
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
            return null;
        }
    }
}
