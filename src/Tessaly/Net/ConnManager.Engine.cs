using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Wire;

namespace Tessaly.Net;

// Engine queries. They have no transaction id and no time-out: an answer goes to whoever listens when it arrives.
public sealed partial class ConnManager
{
    /// <summary>The engine's answer. One that cannot be read arrives as a packet with its error set.</summary>
    public event Action<KatagoPacket>? KatagoAnswered;

    /// <returns>False if the socket is down; the query is then dropped.</returns>
    public Task<bool> SendKatagoPacketAsync(string msg) =>
        EmitIfConnectedAsync(SocketEvents.KatagoRequest, msg, "message:katago");

    private async Task<bool> EmitIfConnectedAsync(string name, string text, string logName)
    {
        if (socket is not { IsConnected: true })
        {
            MyDebug.Log("Socket not connected");
            return false;
        }

        MyDebug.Log($"[ConnManager] WebSocket {logName} sent: >>>> {text}");
        await socket.EmitAsync(name, text);
        return true;
    }

    // The notices that the player has been given in this run.
    private readonly HashSet<string> toldNotices = [];

    private void OnKatagoResponse(string payload)
    {
        MyDebug.Log("[ConnManager] WebSocket message:katago_response received: <<<< " + payload);
        var packet = GetFirstSocketArgByFieldJson<KatagoPacket>(payload);
        KatagoAnswered?.Invoke(packet ?? new KatagoPacket { error = "The answer could not be read." });
        TellNotice(packet?.notice);
    }

    /// <summary>Tells the player once that another engine than the one set up plays, above whatever is showing.</summary>
    private void TellNotice(string? notice)
    {
        var key = notice switch
        {
            EngineNotice.KataGoFailed => "engine_notice_katago_failed",
            EngineNotice.KataGoMissing => "engine_notice_katago_missing",
            _ => null,
        };
        if (key is not null && toldNotices.Add(key))
            PopupFactory.ShowMessage(Words.Of(key));
    }
}
