using System.Text.Json;
using Tessaly.Server.Players;
using Tessaly.Server.Security;
using Tessaly.Wire;

namespace Tessaly.Server.Sockets;

/// <summary>Decides a handshake: who the player is, and what they are greeted with.</summary>
internal sealed class Doorkeeper(AccessTokens tokens, PlayerStore players, ServerConfig config)
{
    /// <param name="handshake">The JSON of the handshake values; empty if the peer sent none.</param>
    /// <exception cref="Refusal">The token does not admit anyone.</exception>
    public async Task<ConnectedData> AdmitAsync(string handshake)
    {
        var player = tokens.Verify(ReadToken(handshake));
        var user = await players.FindAsync(player) ?? throw new Refusal(401, TokenErrors.InvalidToken);
        return new ConnectedData { user = user, config = config };
    }

    private static string? ReadToken(string handshake)
    {
        try
        {
            return handshake == "" ? null : WireJson.Read<AuthInfo>(handshake)?.accessToken;
        }
        catch (JsonException)
        {
            throw new Refusal(401, TokenErrors.InvalidToken);
        }
    }
}
