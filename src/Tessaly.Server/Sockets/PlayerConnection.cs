using System.Text.Json;
using System.Text.Json.Nodes;
using Tessaly.Server.Engines;
using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Sockets;

/// <summary>One player's Socket.IO conversation: the handshake, then events until either side leaves.</summary>
/// <param name="seat">Counts the socket as the player's once they are known.</param>
/// <param name="address">The key of the address that the socket comes from, which the engine's bounds count.</param>
internal sealed class PlayerConnection(
    EngineIoTransport transport, Doorkeeper doorkeeper, MessageRouter router, EngineRelay relay,
    SocketCensus.Seat seat, string address)
{
    private const char Connect = '0', Disconnect = '1', Event = '2', ConnectError = '4';

    /// <summary>Said to a player who finds every place taken, as to a socket that cannot open.</summary>
    public const string Full = "The server has as many players as it can take. Try later.";

    private string? player;

    /// <summary>Handles one packet, and tells whether the conversation goes on.</summary>
    public async Task<bool> ReceiveAsync(string packet)
    {
        switch (packet)
        {
            case [Connect, '/', ..]:
                var space = packet[1..].Split(',')[0];
                await transport.SendMessageAsync($"{ConnectError}{space},{Json("message", "Invalid namespace")}");
                return true;
            case [Connect, ..] when player is null:
                return await ConnectAsync(packet[1..]);
            case [Event, ..] when player is not null:
                await OnEventAsync(player, packet);
                return true;
            case [Disconnect, ..]:
                return false;
            default:
                throw new InvalidDataException("Not a Socket.IO packet that fits here.");
        }
    }

    private static string Json(string name, string value) => new JsonObject { [name] = value }.ToJsonString();

    /// <summary>Greets the player, or refuses them; false when the socket is to close.</summary>
    private async Task<bool> ConnectAsync(string handshake)
    {
        try
        {
            var greeting = await doorkeeper.AdmitAsync(handshake);
            if (seat.Admit(greeting.user!.deviceId) is { } refused)
            {
                await transport.SendMessageAsync(ConnectError + Json("message", refused));
                return false;
            }

            player = greeting.user.deviceId;
            await transport.SendMessageAsync(Connect + Json("sid", Guid.NewGuid().ToString("N")));
            await EmitAsync(SocketEvents.ConnectionCompleted, WireJson.Write(greeting));
            transport.StartHeartbeat();
        }
        catch (Refusal refusal)
        {
            await transport.SendMessageAsync(ConnectError + Json("message", refusal.Message));
        }
        catch (FileInUseException)
        {
            await transport.SendMessageAsync(ConnectError + Json("message", SocketResponseResult.ProgressInUse));
        }

        return true;
    }

    private async Task OnEventAsync(string sender, string packet)
    {
        // Digits before the array ask for an acknowledgement, which no message of ours uses.
        using var document = JsonDocument.Parse(packet.AsMemory(1).TrimStart("0123456789"));
        var parts = document.RootElement.EnumerateArray().Take(2).ToArray();
        if (parts is not [{ ValueKind: JsonValueKind.String } name, ..])
            throw new InvalidDataException("An event begins with its name.");

        // Requests are answered in order. A search takes seconds, so it runs beside them.
        var argument = parts.ElementAtOrDefault(1);
        if (name.ValueEquals(SocketEvents.KatagoRequest))
            StartQuery(sender, argument.ValueKind == JsonValueKind.String ? argument.GetString()! : "");
        else if (await router.AnswerAsync(sender, name.GetString()!, argument) is var (response, json))
            await EmitAsync(response, json);
    }

    private void StartQuery(string sender, string text)
    {
        var answer = relay.AnswerAsync(address, sender, text, transport.Closed);
        _ = Task.Run(async () =>
        {
            // Nobody waits for this. Should the player have gone, the answer is dropped, and a query still waiting
            // for the engine is cancelled with the connection.
            await EmitAsync(SocketEvents.KatagoResponse, await answer);
        });
    }

    private Task EmitAsync(string name, string json) => transport.SendMessageAsync($"{Event}[\"{name}\",{json}]");
}
