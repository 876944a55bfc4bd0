using System.Globalization;
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Tests.Rules;

namespace Tessaly.Tests.Support;

// What a player does, and sees, in the game scene. Points are named as the engine names them.
public sealed partial class TestGame
{
    public GameManager Manager => GameManager.Instance!;

    public UIControl Controls => UIControl.Instance!;

    /// <summary>The name of the game's current state, if the game scene is there.</summary>
    public string? State => GameManager.Instance?.CurrentStateName;

    /// <summary>
    /// The stones and capture counts on screen, worded as <see cref="TestGames.Position"/> words a model's.
    /// </summary>
    public string ShownPosition
    {
        get
        {
            var (mine, theirs) = (Controls.playerDeadStoneCntText.Text, Controls.enemyDeadStoneCntText.Text);
            var (blackTook, whiteTook) = Manager.PlayerStone == STONE.black ? (mine, theirs) : (theirs, mine);
            return $"black {ShownStones(MyResource.blackStoneSprite)} took {blackTook}, "
                + $"white {ShownStones(MyResource.whiteStoneSprite)} took {whiteTook}";
        }
    }

    /// <summary>The numbers on the shown stones or candidates: "1:D4 2:E5".</summary>
    public string ShownNumbers => string.Join(' ', Manager.board.Descendants().OfType<Label>()
        .Where(label => label.IsActiveInScene)
        .OrderBy(label => int.Parse(label.Text, CultureInfo.InvariantCulture))
        .Select(label => $"{label.Text}:{PointAt(label.ScreenRect.Center)}"));

    public string? MarkedPoint =>
        Manager.board.LastStoneDisplay is { IsActiveInScene: true } mark ? PointAt(mark.ScreenRect.Center) : null;

    /// <summary>Waits for a state with the clock standing still, so that the engine's time costs the player none.</summary>
    public void UntilState(string name) => WithClockHeld(() => Until(() => State == name, name));

    /// <summary>Clicks points of the board, each once no pop-up covers it.</summary>
    public void ClickPoints(string points)
    {
        foreach (string point in points.Split(' '))
        {
            Manager.Game.convertKatagoPointToBadukIndex(point, out int x, out int y);
            var screenPoint = Manager.board.LocalToScreen(Manager.board.getBoardRectPosByBadukIndex(x, y));
            Until(() => Input.HitTest(screenPoint) is null && !GameInputGuard.IsBlocked, "the board is free");
            Click(screenPoint);
        }
    }

    /// <summary>Places a stone in whichever way is switched on, and does not wait for the engine.</summary>
    public void Drop(string point)
    {
        UntilState(GameManager.STATE_PLAYER_TURN);
        ClickPoints(point);
        if (!SaveData.TouchDropEnable)
            Click(Controls.dropBtn);
    }

    /// <summary>Plays the player's moves, "D4 E5", and waits for the engine's answer to each.</summary>
    public void Play(string points)
    {
        foreach (string point in points.Split(' '))
        {
            Drop(point);
            UntilState(GameManager.STATE_PLAYER_TURN);
        }
    }

    /// <summary>Presses a paid action's button and pays in gold.</summary>
    public void Buy(string buttonKey)
    {
        Click(buttonKey);
        Click("Action1Button");
        Until(() => !Manager.IsPaymentPending);
    }

    /// <summary>
    /// Checks that the screen shows the model's position and, in a side's turn, that the saved game holds it.
    /// </summary>
    public void AssertInStep()
    {
        string position = Manager.Game.Position();
        Assert.Equal(position, ShownPosition);
        if (State is not (GameManager.STATE_PLAYER_TURN or GameManager.STATE_ENEMY_TURN))
            return;

        var saved = GameInfo.load(InitManager.SAVE_FILE_PATH)!;
        var savedStones = saved.Rebuild();
        Assert.Equal(position, saved.Position());
        Assert.Equal(
            savedStones.Select(stone => $"{stone.record}"),
            Manager.StoneList.Select(stone => $"{stone.record}"));
    }

    private string PointAt(Vector2 screenPoint) =>
        Manager.board.ConvertScreenPointToBadukIndex(screenPoint, out int x, out int y)
            ? Manager.Game.ToKatagoPoint(x, y)
            : "off";

    private string ShownStones(Sprite sprite) => string.Join(' ', Manager.board.stoneLayerRt.Children.OfType<Image>()
        .Where(image => image is { Name: "Stone", IsActiveInScene: true } && image.Sprite == sprite)
        .Select(image => PointAt(image.ScreenRect.Center))
        .Order(StringComparer.Ordinal));
}
