using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>One side's turn, which the drop button shows as that side's stone.</summary>
public abstract class TurnState : GameState
{
    private const float BlinkCycleSeconds = 2;

    private float time;

    /// <summary>The colour of the side whose turn this is.</summary>
    protected abstract STONE myStone { get; }

    protected void ShowTurn(GameActions offered, string textKey)
    {
        Controls.ShowNavigation(false);
        Controls.Offer(offered);
        Manager.ChangeDropButton(myStone, Words.Of(textKey));
    }

    /// <summary>Fades the stone to half and back within a second, and then lets it rest for one.</summary>
    protected void Blink()
    {
        Board.turnImg.Color = Board.turnImg.Color.WithAlpha(time < 0.5f ? 1 - time : Math.Min(time, 1));
        time = time > BlinkCycleSeconds ? 0 : time + Time.Delta;
    }
}
