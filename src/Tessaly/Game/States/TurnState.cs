using Tessaly.Boards;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>One side's turn, which the drop button shows as that side's stone.</summary>
public abstract class TurnState : GameState
{
    private readonly TurnBlink blink = new();

    /// <summary>The colour of the side whose turn this is.</summary>
    protected abstract STONE myStone { get; }

    protected void ShowTurn(GameActions offered, string textKey)
    {
        Controls.ShowNavigation(false);
        Controls.Offer(offered);
        Manager.ChangeDropButton(myStone, Words.Of(textKey));
    }

    protected void Blink() => blink.Advance(this, Board.turnImg);
}
