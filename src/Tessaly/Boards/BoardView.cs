using System.Globalization;
using System.Runtime.CompilerServices;
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;

namespace Tessaly.Boards;

/// <summary>
/// What the game board and the problem board both show on their grid: stones with their numbers, the last-move mark
/// and the placement preview. It only draws; which stones stand where is for the rules to say. A board adds its
/// layers in its constructor, bottom first.
/// </summary>
public abstract class BoardView : BoardGrid
{
    private const string NumberName = "fake_text_obj";
    private const float SlideSeconds = 0.8f;

    // Where things stand and how large they are, in grid steps, so that they can follow when the grid is drawn anew.
    private readonly ConditionalWeakTable<Widget, Action> refits = [];

    public Widget shadowStoneLayerRt { get; protected init; } = null!;

    public Widget stoneLayerRt { get; protected init; } = null!;

    public Widget lastMoveMarkLayer { get; protected init; } = null!;

    /// <summary>The placement preview.</summary>
    public Image shadowStoneObj { get; } = new Image { Name = "ShadowStone" }.Hidden();

    public Image LastStoneDisplay { get; } =
        new Image(MyResource.lastSpriteForBlackStone) { Name = "LastStoneDisplay" }.Hidden();

    /// <summary>The stone on the drop button. The scene's controls hand it over.</summary>
    public Image turnImg { get; set; } = new();

    /// <summary>The words on the drop button.</summary>
    public Label turnText { get; set; } = new();

    public Label gameTimeCountDownText { get; set; } = new();

    public Label gameTimeLeftText { get; set; } = new();

    /// <summary>True once the grid is drawn.</summary>
    public bool Ready { get; private set; }

    public static void setAnchorPosAndParent(Widget rt, Widget parent)
    {
        rt.At(Anchor.Center);
        if (rt.Parent != parent)
            parent.Add(rt);
    }

    public void drawImageOnBoardRect(Widget parentRt, Widget obj, Vector2 pos, float widthSize, float? heightSize = null)
    {
        setAnchorPosAndParent(obj, parentRt);
        obj.Sized(scale * widthSize, scale * (heightSize ?? widthSize)).Position = pos;
    }

    /// <summary>Centres an object on an intersection, where it stays when the window is resized.</summary>
    public void drawImageOnBadukIndex(
        Widget parentRt, Widget obj, int baduk_x, int baduk_y, float widthSize, float? heightSize = null)
    {
        var steps = new Vector2(widthSize, heightSize ?? widthSize) / gridSize;
        drawImageOnBoardRect(parentRt, obj, getBoardRectPosByBadukIndex(baduk_x, baduk_y), widthSize, heightSize);
        refits.AddOrUpdate(obj, () => obj.Sized(scale * steps.X * gridSize, scale * steps.Y * gridSize)
            .Position = getBoardRectPosByBadukIndex(baduk_x, baduk_y));
    }

    /// <summary>Shows a stone. Its view is made the first time and only shown again afterwards.</summary>
    public void drawStone(Stone stone) => DrawStoneOnParent(stone, stoneLayerRt);

    public void DrawStoneOnParent(Stone stone, Widget parentRt)
    {
        if (stone.image is null or { IsDestroyed: true })
        {
            stone.image = new Image(SpriteOf(stone.record.stone)) { Name = "Stone" };
            drawImageOnBadukIndex(parentRt, stone.image, stone.record.x, stone.record.y, gridSize);
        }
        stone.image.Active = true;
    }

    public void removeStone(Stone stone) => stone.image?.Active = false;

    /// <summary>Slides a stone to a point of the canvas, and off the board for good.</summary>
    public void moveStoneWithAnimation(Stone stone, Vector2 pos)
    {
        if (stone.image is not { } image)
            return;
        refits.Remove(image);
        image.Name = "LeavingStone";
        image.MoveTo(pos, SlideSeconds).OnComplete = image.Destroy;
    }

    public Label drawFakePlayNumTextOnStone(Stone stone, int num) => CreateStoneNumberText(stone, num, gridSize * 0.6f);

    public Label drawQueryNumTextOnStone(Stone stone, int num) => drawFakePlayNumTextOnStone(stone, num);

    public Label CreateStoneNumberText(Stone stone, int num, float fontSize)
    {
        var label = new Label(num.ToString(CultureInfo.InvariantCulture))
        {
            Name = NumberName,
            FontSize = Nearest(fontSize),
            Bold = true,
            Fit = false,
            Color = stone.IsBlack() ? Color.White : Color.Black,
        };
        return stone.image is null ? label : drawNumOnStone(stone.image, label, fontSize);
    }

    /// <summary>Centres a label on a stone or a marker. From now on its font size follows the grid's.</summary>
    public Label drawNumOnStone(Widget stoneObj, Label textObj, float fontSize)
    {
        setAnchorPosAndParent(textObj, stoneObj);
        textObj.Square(scale * fontSize).Scale = scale;
        float steps = textObj.FontSize / gridSize;
        refits.TryAdd(textObj, () => textObj.FontSize = Nearest(steps * gridSize));
        return textObj;
    }

    public void RemoveNum(Stone stone) => stone.image?.Find(NumberName)?.Destroy();

    /// <summary>Gives the preview the player's colour.</summary>
    public virtual void SetPlayerStoneImage(STONE stone)
    {
        shadowStoneObj.Sprite = SpriteOf(stone);
        shadowStoneObj.Color = Color.White.WithAlpha(stone == STONE.black ? 0.4f : 0.6f);
    }

    /// <param name="stone">Not read: the colour is that of <see cref="SetPlayerStoneImage"/>.</param>
    public void drawShadowStoneOnBadukIndex(STONE stone, bool validPosition, int baduk_x, int baduk_y)
    {
        if (validPosition)
            drawImageOnBadukIndex(shadowStoneLayerRt, shadowStoneObj, baduk_x, baduk_y, gridSize);
        ActiveShadowStone(validPosition);
    }

    public void ActiveShadowStone(bool active) => shadowStoneObj.Active = active;

    public bool isActiveShadowStone() => shadowStoneObj.Active;

    /// <summary>Marks a stone as the last move, with a triangle that hangs from its centre to the lower right.</summary>
    public void drawLastStone(Stone stone)
    {
        LastStoneDisplay.Sprite = stone.IsBlack() ? MyResource.lastSpriteForBlackStone : MyResource.lastSpriteForWhiteStone;
        drawImageOnBadukIndex(lastMoveMarkLayer, LastStoneDisplay, stone.record.x, stone.record.y, gridSize / 2.5f);
        LastStoneDisplay.Pivot = Anchor.TopLeft;
        ActiveLastStoneDisplay(true);
    }

    public void ActiveLastStoneDisplay(bool active) => LastStoneDisplay.Active = active;

    /// <summary>Draws the grid for <see cref="BoardGrid.lineCnt"/> lines and takes the loading window away.</summary>
    protected void StartDraw()
    {
        MyDebug.Log("BoardManager started, instanceId=" + RuntimeHelpers.GetHashCode(this));
        DrawGrid();
        Ready = true;
        PopupFactory.DestroyLoadingWindow();
        MyDebug.Log("======================== BOARD READY ========================");
    }

    protected override void DrawGrid()
    {
        base.DrawGrid();
        foreach (var (_, refit) in refits)
            refit();
    }

    private static Sprite SpriteOf(STONE stone) =>
        stone == STONE.black ? MyResource.blackStoneSprite : MyResource.whiteStoneSprite;
}
