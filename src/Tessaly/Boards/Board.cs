/*
 * Shows the game scene's board and publishes it through Instance from its creation to its
 * destruction. The constructor stacks the layers; OnCreate then takes the line count from Rule,
 * fills a fixed pool of hidden candidate markers and starts the drawing. Candidates reuse that
 * pool, so they can be drawn only once OnCreate has run. The dots of a count are made anew instead
 * and gathered in a list until removeCalculate destroys them.
 */
using System.Globalization;
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Services.Adverts;

namespace Tessaly.Boards;

/// <summary>The board of a game. Besides stones it shows the engine's candidates and the dots of a count.</summary>
public sealed class Board : BoardView
{
    public const int QUERY_STONE_CNT = 3;

    /// <summary>
    /// Needs at least QUERY_STONE_CNT entries, as PrepareBoard takes the tint of each marker by its
    /// index.
    /// </summary>
    private static readonly Color[] QueryColors =
    [
        Color.FromBytes(15, 216, 212, 216),
        Color.FromBytes(134, 216, 12, 216),
        Color.FromBytes(238, 148, 2, 216),
    ];

    private readonly List<Image> queryStoneObj = [];
    private readonly List<Label> queryWinText = [];
    private readonly List<Image> calculateObjList = [];

    public Board()
    {
        // The order of these calls is the stacking order, each layer above the one before, so
        // candidates lie over stones and the dots of a count over both.
        shadowStoneLayerRt = AddLayer("ShadowStoneLayer");
        stoneLayerRt = AddLayer("StoneLayer");
        queryStoneLayerRt = AddLayer("QueryStoneLayer");
        lastMoveMarkLayer = AddLayer("LastMoveMarkLayer");
        calculateLayerRt = AddLayer("CalculateLayer");
    }

    /// <summary>Raised with the player's colour when a game starts, for the side badges of the screen.</summary>
    public event Action<STONE>? PlayerStoneSet;

    /// <summary>None outside the game scene.</summary>
    public static Board? Instance { get; private set; }

    public Widget queryStoneLayerRt { get; }

    public Widget calculateLayerRt { get; }

    /// <summary>Names the board's size. The screen gives it its place.</summary>
    public Label lineCntText { get; } = new("19x19");

    protected override float ConfiguredLineThickness => GlobalServerConfig.Instance.config.boardLineThickness[0];

    /// <summary>
    /// One start and one step serve both axes, so the grid must be square in pixels.
    /// </summary>
    public void DrawStarPointsToPixels(
        Color32[] pixels, int texW, int texH, int startPx, int gridStepPx, int lineThicknessPx, Color32 color) =>
        PaintStarPoints(
            pixels, texW, texH, (startPx, startPx), (gridStepPx, gridStepPx), StarPointsOf(lineCnt), lineThicknessPx, color);

    public override void SetPlayerStoneImage(STONE stone)
    {
        base.SetPlayerStoneImage(stone);
        PlayerStoneSet?.Invoke(stone);
    }

    /// <summary>Marks one of the engine's candidates, 0 being the best, with its prior as a whole percentage.</summary>
    public void drawQueryStoneOnBadukIndex(int order, double prior, int baduk_x, int baduk_y)
    {
        // The order indexes both lists, so it must lie from 0 to QUERY_STONE_CNT - 1; anything
        // else throws.
        var (marker, text) = (queryStoneObj[order], queryWinText[order]);
        drawImageOnBadukIndex(queryStoneLayerRt, marker, baduk_x, baduk_y, gridSize);
        // The cast cuts the fraction off instead of rounding: a prior of 0.257 shows as 25.
        text.Text = ((int)(prior * 100)).ToString(CultureInfo.InvariantCulture);
        text.FontSize = Nearest(gridSize * 0.85f);
        drawNumOnStone(marker, text, gridSize * 0.8f);
        marker.Active = true;
    }

    /// <summary>
    /// Passing true shows the whole pool, each marker wherever it was last put. Drawing a candidate
    /// activates its own marker, so hiding them first leaves just those drawn afterwards.
    /// </summary>
    public void ActiveQueryStones(bool active) => queryStoneObj.ForEach(marker => marker.Active = active);

    /// <summary>Adds a dot in the owner's colour, which is the larger the surer the engine is.</summary>
    public void drawCalculcate(float ownership, int baduk_x, int baduk_y)
    {
        // An ownership of 0 favours neither side and would give a dot without size.
        if (ownership == 0)
            return;

        var dot = new Image(ownership > 0 ? MyResource.pureBlackDotSprite : MyResource.whiteDotSprite);
        calculateObjList.Add(dot);
        // The sign has chosen the colour, so only the magnitude sets the size: with a step of 40,
        // an ownership of -0.5 gives a white dot of 10.
        drawImageOnBadukIndex(calculateLayerRt, dot, baduk_x, baduk_y, Math.Abs(ownership) * gridSize * 0.5f);
    }

    public void removeCalculate()
    {
        calculateObjList.ForEach(dot => dot.Destroy());
        // Forgetting the destroyed dots keeps the next call from destroying them again.
        calculateObjList.Clear();
    }

    public void ShowGameTimePanel(bool show) => gameTimeLeftText.Active = gameTimeCountDownText.Active = show;

    protected override void OnCreate()
    {
        Instance = this;
        // Must come before the drawing, since the grid's margin and step are worked out from
        // lineCnt.
        PrepareBoard();
        StartDraw();
        ProxyAds.Instance.RequestAvailableBanner();
    }

    protected override void OnDisable() => ProxyAds.Instance.HideBanner();

    protected override void OnDestroy()
    {
        // The base call must stay, as BoardGrid releases the texture of the lines in its own
        // OnDestroy.
        base.OnDestroy();
        Instance = null;
    }

    protected override void DrawStarPoints(
        Color32[] pixels, int texW, int texH, (int X, int Y) start, (int X, int Y) step) =>
        DrawStarPointsToPixels(pixels, texW, texH, start.X, step.X, lineThicknessPx, LineColor);

    private void PrepareBoard()
    {
        // A line count of 0 or less in Rule leaves the board at its default of 19.
        if (Rule.Instance.lineCnt > 0)
            lineCnt = Rule.Instance.lineCnt;
        lineCntText.Text = $"{lineCnt}x{lineCnt}";

        for (int i = 0; i < QUERY_STONE_CNT; i++)
        {
            var marker = new Image(MyResource.pureWhiteStoneSprite) { Name = $"QueryStone_{i}", Color = QueryColors[i] };
            queryStoneObj.Add(queryStoneLayerRt.Add(marker.Hidden()));
            // The label gets no parent here; it is first joined to its marker by drawNumOnStone.
            var percentage = new Label { Bold = true, Color = Color.White, Halo = Theme.Background };
            queryWinText.Add(percentage.Named($"QueryStoneText_{i}"));
        }
    }
}
