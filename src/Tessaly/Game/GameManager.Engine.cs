using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game;

// Questions to the engine, and its answers.
public sealed partial class GameManager
{
    /// <summary>As the index of a query: the position after all stones.</summary>
    public const int LAST_STONE = -1;

    /// <summary>As the index of a query: the position before the first move.</summary>
    public const int NO_MOVES = -2;

    private static string? lastQueryId;

    /// <summary>A game that is lost on time may end while the engine still thinks about its last query.</summary>
    private readonly string? earlierGamesQueryId = lastQueryId;

    public string makeKatagoMoveString(Record record) => Game.ToKatagoPoint(record.x, record.y);

    /// <param name="byIndex">The index in <see cref="StoneList"/> of the last stone to send.</param>
    public string makeKatagoPacket(KATAGO_CMD cmd, int byIndex) => TextOf(MakeQuery(cmd, byIndex));

    /// <summary>Asks the engine. A query that the connection loses is left to <see cref="ContinueGame"/>.</summary>
    public void SendKatagoPacket(KATAGO_CMD cmd, int byIndex)
    {
        var query = MakeQuery(cmd, byIndex);
        lastQueryId = query.Id;
        Send(TextOf(query)).Forget();
    }

    public void OnRecv(KatagoPacket packet) => Current?.OnRecv(packet);

    /// <summary>Asks for the best moves, and comes back to the current state with them on the board.</summary>
    public void StartQuery(STONE nextStone, int byIndex)
    {
        ClearHints();
        queryVariation.nextStone = nextStone;
        EnterSubState(STATE_IN_QUERY_NEXT);
        SendKatagoPacket(KATAGO_CMD.query, byIndex);
    }

    /// <summary>Asks for a count, which the named state shows.</summary>
    public void StartCounting(string stateName, int byIndex)
    {
        ClearHints();
        EnterSubState(stateName);
        SendKatagoPacket(KATAGO_CMD.counting, byIndex);
    }

    /// <summary>Takes away what belongs to the shown position only: preview, candidates and their variations.</summary>
    public void ClearHints()
    {
        board.ActiveShadowStone(false);
        ClearCandidates();
    }

    public void ClearCandidates()
    {
        board.ActiveQueryStones(false);
        queryVariation.InitPvArray();
        controls.ChangeToQueryButton();
    }

    public void ShowEngineError(KatagoPacket packet) => ShowAlert(ErrorText(packet)).msgText.RichText = false;

    /// <summary>For an answer without which the game cannot go on. Leaving keeps the game as it is saved.</summary>
    public void OfferToAskAgain(KatagoPacket packet, KATAGO_CMD cmd)
    {
        var window = Own(PopupFactory.CreateConfirmPopupWindow(ErrorText(packet)));
        window.msgText.RichText = false;
        window.SetAction1AndExitCallback(Words.Of("engine_ask_again"), () => SendKatagoPacket(cmd, LAST_STONE));
        window.SetAction2Callback(Words.Of("leave"), () => ChangeState(STATE_EXIT_GAME));
        window.ShowWindow();
    }

    // A refusal that the game knows is told in the player's words; any other error as the server words it.
    private static string ErrorText(KatagoPacket packet)
    {
        var reason = packet.refused switch
        {
            EngineRefusal.Busy => Words.Of("engine_refused_busy"),
            EngineRefusal.Network => Words.Of("engine_refused_network"),
            EngineRefusal.Own => Words.Of("engine_refused_own"),
            EngineRefusal.Stopped => Words.Of("engine_refused_stopped"),
            EngineRefusal.NoEngine => Words.Of("engine_refused_none"),
            _ => packet.error,
        };
        return $"{Words.Of("engine_error")}\n{reason}".TrimEnd();
    }

    private static string TextOf(KatagoQuery query) =>
        query.ToText(GlobalServerConfig.Instance.config, InitManager.PROGRAM_VERSION ?? "");

    private static async Task Send(string text)
    {
        try
        {
            await ConnManager.Instance.SendKatagoPacketAsync(text);
        }
        catch (Exception error)
        {
            // The connection is going down, and says so itself.
            MyDebug.LogError(error.Message);
        }
    }

    private KatagoQuery MakeQuery(KATAGO_CMD cmd, int byIndex)
    {
        int count = byIndex == LAST_STONE ? StoneList.Count : Math.Max(byIndex + 1, Game.Rule.handicap);
        List<Record> stones = [.. StoneList.Take(count).Select(stone => stone.record)];
        return new KatagoQuery(cmd, Game, stones, GetNextStone(count - 1));
    }

    // Answers are not matched to queries: the current state takes whatever comes, unless it is about another game.
    private void OnEngineAnswer(KatagoPacket packet)
    {
        if (packet.id != earlierGamesQueryId)
            OnRecv(packet);
    }
}
