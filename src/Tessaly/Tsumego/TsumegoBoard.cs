/*
 * Shows the part of a board that a problem uses, with stones and hint markers on it.
 * PrepareSgfProblemBoard takes the number of lines from the current problem and starts the
 * drawing, for which this class overrides the margin, open sides and star points of BoardView.
 * DrawHintStone collects its markers in hintStoneList, whose count tells the game manager whether
 * hints are showing. Instance is set on creation and cleared on destruction, so its readers must
 * expect null.
 */
using SgfTsumego;
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Rules;

namespace Tessaly.Tsumego;

/// <summary>The board of the problem scene: the window that a problem uses, with its stones and hint markers.</summary>
public sealed partial class TsumegoBoard : BoardView
{
    private const float HintScale = 0.5f;

    private readonly List<Image> hintStoneList = [];

    public TsumegoBoard()
    {
        starPointLayerRt = AddLayer("StarPointLayer");
        initialStoneLayerRt = AddLayer("InitialStoneLayer");
        shadowStoneLayerRt = AddLayer("ShadowStoneLayer");
        stoneLayerRt = AddLayer("StoneLayer");
        lastMoveMarkLayer = AddLayer("LastMoveMarkLayer");
    }

    public static TsumegoBoard? Instance { get; private set; }

    public Widget starPointLayerRt { get; }

    public Widget initialStoneLayerRt { get; }

    /// <summary>The label of the hint button. The scene's controls hand it over.</summary>
    public Label hintButtonText { get; set; } = new();

    public IReadOnlyList<Image> HintStoneList => hintStoneList;

    /// <summary>
    /// Takes the second entry, so the configured list needs at least two.
    /// </summary>
    protected override float ConfiguredLineThickness => GlobalServerConfig.Instance.config.boardLineThickness[1];

    /// <summary>Draws the grid for <see cref="SgfProblem.Instance"/>.</summary>
    public void PrepareSgfProblemBoard()
    {
        // Without a problem the present number of lines stays. It has to be set before StartDraw,
        // because the margin and the crop are worked out from it.
        lineCnt = SgfProblem.Instance?.DisplayBoardSize ?? lineCnt;
        MyDebug.Log($"### TsumegoBoard boardLineThickness: {ConfiguredLineThickness}, lineCnt: {lineCnt}");
        RefreshRankHeaderUI();
        // The star points are painted into the grid's pixels by DrawStarPoints, so this layer is
        // not shown.
        starPointLayerRt.Active = false;
        StartDraw();
    }

    public void drawStoneInitial(Stone stone) => DrawStoneOnParent(stone, initialStoneLayerRt);

    /// <summary>
    /// Creates the marker on the first call only. Later calls for the same stone just show it again
    /// and ignore the type, so a changed type needs a new HintStone, such as OnClickHintButton
    /// makes for each showing.
    /// </summary>
    public void DrawHintStone(HintStone stone, SgfHintMoveType type)
    {
        if (stone.image is not null)
        {
            stone.image.Active = true;
            return;
        }
        stone.image = new Image(HintSpriteOf(type)) { Name = "HintStone", Scale = HintScale };
        DrawImageOnBadukIndex(stoneLayerRt, stone.image, stone.record.x, stone.record.y, gridSize);
        hintStoneList.Add(stone.image);
    }

    public void RemoveAllHintStones()
    {
        hintStoneList.ForEach(marker => marker.Destroy());
        // Emptying the list is what makes the next click on the hint button show hints instead of
        // hiding them.
        hintStoneList.Clear();
    }

    /// <summary>
    /// Until the controls hand over their label, the text goes to a placeholder label, so this
    /// needs no null check.
    /// </summary>
    public void SetHintButtonText(string text) => hintButtonText.Text = text;

    /// <summary>
    /// This and the public drawing methods below only forward to the inherited ones whose names
    /// start in lower case, so their behaviour is changed there.
    /// </summary>
    public Vector2 GetBoardRectPosByBadukIndex(int baduk_x, int baduk_y) => getBoardRectPosByBadukIndex(baduk_x, baduk_y);

    public void DrawImageOnBoardRect(Widget parentRt, Widget obj, Vector2 pos, float widthSize, float? heightSize =
        null) =>
        drawImageOnBoardRect(parentRt, obj, pos, widthSize, heightSize);

    public void DrawImageOnBadukIndex(Widget parentRt, Widget obj, int x, int y, float widthSize, float? heightSize =
        null) =>
        drawImageOnBadukIndex(parentRt, obj, x, y, widthSize, heightSize);

    public void DrawShadowStoneOnBadukIndex(STONE stone, bool validPosition, int baduk_x, int baduk_y) =>
        drawShadowStoneOnBadukIndex(stone, validPosition, baduk_x, baduk_y);

    public bool IsActiveShadowStone() => isActiveShadowStone();

    public void RemoveStone(Stone stone) => removeStone(stone);

    public void MoveStoneWithAnimation(Stone stone, Vector2 pos) => moveStoneWithAnimation(stone, pos);

    public void DrawLastStone(Stone stone) => drawLastStone(stone);

    public Label DrawFakePlayNumTextOnStone(Stone stone, int num) => drawFakePlayNumTextOnStone(stone, num);

    public Label DrawNumOnStone(Widget stoneObj, Label textObj, float fontSize) =>
        drawNumOnStone(stoneObj, textObj, fontSize);

    protected override void OnCreate()
    {
        Instance = this;
        PopupFactory.ShowLoadingWindow();
        // Does nothing while no rank is chosen; PrepareSgfProblemBoard calls it again for each
        // problem.
        RefreshRankHeaderUI();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Instance = null;
    }

    /// <summary>
    /// A type other than the two named ones gets the wrong-move sprite.
    /// </summary>
    private static Sprite HintSpriteOf(SgfHintMoveType type) => type switch
    {
        SgfHintMoveType.Solved => MyResource.hintSolvedSprite,
        SgfHintMoveType.CorrectContinue => MyResource.hintCorrectContinueSprite,
        _ => MyResource.hintWrongSprite,
    };
}
