/*
 * Plays the selected variation onto the live board, one move every half second, and undoes it on
 * leaving. OnEnable takes the backup before the first stone goes down, since OnDisable rolls the
 * game back to it. DrawQueryVariationStones places the stones meanwhile, switching colours as it
 * goes.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>Plays out one of the engine's variations, and puts the game back afterwards.</summary>
public sealed class StateVariation : GameState
{
    private const float SecondsPerMove = 0.5f;

    private GameStatus gameStatus = null!;

    /// <summary>Leaves the replay.</summary>
    public override bool DrawVariation()
    {
        Manager.ReturnToPushedState();
        return true;
    }

    public override bool GameQuit() => LeaveGame();

    protected override void ChangeUI(bool incoming)
    {
        base.ChangeUI(incoming);
        Controls.SuspendWinRate(incoming);
        Controls.ChangeToVariationButton();
        Controls.dropBtn.Active = false;

        // The candidates would cover the variation's stones. They come back with the position that they belong to.
        Board.queryStoneLayerRt.Active = !incoming;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        gameStatus = Manager.MakeBackup();
        Board.ActiveShadowStone(false);
        Board.ActiveLastStoneDisplay(false);
        MyDebug.Log("calling DrawVariation");
        // Forget lets OnEnable return while the stones are still being placed. With nothing
        // selected the array is empty, and just the closing button change is left to do.
        DrawQueryVariationStones(Manager.queryVariation.GetSelectedArray() ?? []).Forget();
    }

    protected override void OnDisable()
    {
        MyDebug.Log("next state " + Manager.PeekState());
        base.OnDisable();
        Manager.RollBackTo(gameStatus);
    }

    private async Task DrawQueryVariationStones(string[] moves)
    {
        STONE color = Manager.queryVariation.nextStone;
        // Counts placed stones, not moves: a stone, a pass and a stone are numbered 1 and 2.
        int number = 1;
        foreach (string move in moves)
        {
            await Seconds(SecondsPerMove);
            MyDebug.Log(move);
            if (!Manager.Game.TryConvertKatagoPoint(move, out int x, out int y))
            {
                // A pass.
                GameManager.SwitchTurn(ref color);
                continue;
            }

            var stone = new Stone(new Record(color, number, x, y));
            // A move that is not accepted leaves number and color as they were, so the next move
            // takes both over.
            if (Manager.processDoStone(stone, Manager.GetLastStone()?.record))
            {
                Board.drawFakePlayNumTextOnStone(stone, number++);
                GameManager.SwitchTurn(ref color);
            }
        }

        Controls.Offer(GameActions.QueryNext);
        Controls.queryNextPosBtn.Text = Words.Of("back_to_game");
    }
}
