using Tessaly.Foundation;
using Tessaly.Foundation.Art;

namespace Tessaly.Boards;

/// <summary>
/// The grid of a board, laid on whole screen pixels, and the ways between board indexes, board positions and screen
/// points. Index (0, 0) is the lower left intersection; a board position is measured from the board's centre.
/// </summary>
public abstract partial class BoardGrid : Image
{
    private const float Epsilon = 0.0001f;

    // Reading Size lays the whole screen out, which would happen again for each stone of a long game.
    private Vector2 drawnSize;

    protected BoardGrid()
        : base(BoardArt.Wood)
    {
        KeepsLayer = true;
        Width = Height = Theme.BoardSide;
        lineLayerRt = AddLayer("LineLayer");
    }

    public Widget boardRoot => this;

    public Widget lineLayerRt { get; }

    public int lineCnt { get; protected set; } = 19;

    /// <summary>The side of the board's square.</summary>
    public int max_screen_size { get; private set; }

    /// <summary>From the square's left edge to the first line, before the grid is centred.</summary>
    public float margin_x { get; private set; }

    /// <summary>The same from its lower edge.</summary>
    public float board_margin { get; private set; }

    /// <summary>From the first line to the last.</summary>
    public float lineSize { get; private set; }

    /// <summary>From one line to the next, which is also the size of a stone.</summary>
    public float gridSize { get; private set; }

    /// <summary>What centres the grid once its step has been cut to whole pixels.</summary>
    public float gridInset { get; private set; }

    public float scale { get; private set; } = 1;

    public float boardLineThickness { get; private set; }

    public int lineThicknessPx { get; private set; }

    public BoardPixelMetrics linePixelMetrics { get; private set; }

    /// <summary>The thickness of a line, in screen pixels, that the server asks for on this kind of board.</summary>
    protected abstract float ConfiguredLineThickness { get; }

    /// <summary>
    /// The widest 9:16 window, up to a limit, in which a board of 19 lines loses next to nothing to the cutting of
    /// its step.
    /// </summary>
    public static int WellFilledWidth(int limit)
    {
        int StepAt(int width) => AdjustGridStepForPixelPattern(
            (width - (2 * Nearest(width * MarginRatioOf(19)))) / 18,
            new BoardPixelMetrics(width / Theme.BoardSide, width / Theme.BoardSide, width, width));

        int widest = Math.Max(limit / 9 * 9, 9), best = widest;
        while (best > 9 && StepAt(best - 9) >= StepAt(widest))
            best -= 9;
        return widest % (int)Theme.BoardSide == 0 ? widest : best;
    }

    public static BoardPixelMetrics GetRectPixelMetrics(Widget? rt)
    {
        if (rt is not { Size: { X: > 0, Y: > 0 } size, ScreenRect: var pixels })
            return default;
        return new BoardPixelMetrics(pixels.Width / size.X, pixels.Height / size.Y, pixels.Width, pixels.Height)
        {
            cam = rt.Canvas?.Camera,
            centerX = pixels.Center.X,
            centerY = pixels.Center.Y,
        };
    }

    /// <summary>At a fractional scale the step is cut to a multiple of 4.</summary>
    public static int AdjustGridStepForPixelPattern(int gridStepPx, BoardPixelMetrics metrics)
    {
        static bool IsWhole(float value) => Math.Abs(value - Nearest(value)) <= Epsilon;

        if (IsWhole(metrics.scaleX) && IsWhole(metrics.scaleY))
            return gridStepPx;
        return Math.Max(gridStepPx >= 4 ? gridStepPx / 4 * 4 : gridStepPx, 1);
    }

    /// <summary>The share of the square that is left free on each side of the grid.</summary>
    public virtual float GetBoardMarginRatio() => MarginRatioOf(lineCnt);

    public float GetGridStartCoord() => gridInset + margin_x - (max_screen_size / 2f);

    public void FinalizePixelGrid(BoardPixelMetrics metrics, float marginRatio)
    {
        int gaps = Math.Max(lineCnt - 1, 0);
        if (!metrics.IsValid)
        {
            float inner = max_screen_size - (2 * margin_x);
            gridSize = Math.Max(gaps == 0 ? inner : MathF.Floor(inner / gaps), 1);
            (lineSize, board_margin) = (gridSize * gaps, margin_x);
            gridInset = (inner - lineSize) / 2;
            return;
        }

        int minPx = Nearest(Math.Min(metrics.screenW, metrics.screenH));
        int marginPx = Nearest(minPx * marginRatio);
        int innerPx = Math.Max(minPx - (2 * marginPx), 1);
        int stepPx = gaps == 0 ? innerPx : AdjustGridStepForPixelPattern(Math.Max(innerPx / gaps, 1), metrics);
        int insetPx = Nearest((innerPx - (stepPx * gaps)) / 2f);

        margin_x = marginPx / metrics.scaleX;
        board_margin = marginPx / metrics.scaleY;
        lineSize = stepPx * gaps / metrics.scaleX;
        gridSize = stepPx / metrics.scaleX;
        gridInset = insetPx / metrics.scaleX;
        max_screen_size = Nearest(minPx / metrics.scaleX);
    }

    /// <summary>A screen point measured from the square's lower left; false beyond half a step outside the grid.</summary>
    public bool TryScreenPointToGridCoords(Vector2 screenPos, out float gridX, out float gridY)
    {
        gridX = gridY = 0;
        if (lineCnt <= 0 || gridSize <= 0)
            return false;

        float side = Math.Min(Size.X, Size.Y);
        var grid = (ScreenToLocal(screenPos) + new Vector2(side / 2)) / side * max_screen_size;
        (gridX, gridY) = (grid.X, grid.Y);
        var reach = grid - FirstLine + new Vector2(gridSize / 2);
        return Math.Min(reach.X, reach.Y) >= 0 && Math.Max(reach.X, reach.Y) <= lineSize + gridSize;
    }

    /// <summary>The intersection within half a step of a screen point.</summary>
    public bool ConvertScreenPointToBadukIndex(Vector2 pos, out int X, out int Y)
    {
        X = Y = 0;
        if (!TryScreenPointToGridCoords(pos, out float gridX, out float gridY))
            return false;
        X = (int)MathF.Floor((gridX - FirstLine.X + (gridSize / 2)) / gridSize);
        Y = (int)MathF.Floor((gridY - FirstLine.Y + (gridSize / 2)) / gridSize);
        return X >= 0 && X < lineCnt && Y >= 0 && Y < lineCnt;
    }

    public Vector2 getBoardRectPosByBadukIndex(int baduk_x, int baduk_y) =>
        ((FirstLine + (gridSize * new Vector2(baduk_x, baduk_y))) / max_screen_size * drawnSize) - (drawnSize / 2);

    /// <summary>The nearest integer, with halves going to the even one.</summary>
    protected static int Nearest(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Adds a layer that covers the board, above those added before.</summary>
    protected Widget AddLayer(string name) => Add(new Widget { Name = name });

    /// <summary>Lays the grid out for the present size and <see cref="lineCnt"/>, and draws it.</summary>
    protected virtual void DrawGrid()
    {
        (scale, drawnSize) = (Scale, Size);
        boardLineThickness = ConfiguredLineThickness;
        max_screen_size = (int)Math.Min(Size.X, Size.Y);
        float marginRatio = GetBoardMarginRatio();
        margin_x = board_margin = Nearest(marginRatio * max_screen_size);
        lineThicknessPx = Math.Max(Nearest(boardLineThickness), 1);
        linePixelMetrics = GetRectPixelMetrics(lineLayerRt);
        FinalizePixelGrid(linePixelMetrics, marginRatio);
        DrawBoardGridAsTexture();
        FinalizeBoardLineRawImageSnapAfterLayout().Forget();
    }

    protected override void OnScreenRectChanged()
    {
        if (gridSize <= 0)
            return;
        var now = GetRectPixelMetrics(lineLayerRt);
        if ((now.screenW, now.screenH) != (linePixelMetrics.screenW, linePixelMetrics.screenH))
            DrawGrid();
        else
            SnapRawImageToScreenPixels();
    }

    private Vector2 FirstLine => new(margin_x + gridInset, board_margin + gridInset);

    /// <summary>The room around the grid, as a share of the board's width, for a board of odd size.</summary>
    protected static float MarginRatioOf(int lines) => lines switch
    {
        7 => 0.095f,
        9 => 0.085f,
        11 => 0.075f,
        13 => 0.065f,
        15 => 0.055f,
        17 => 0.045f,
        _ => 0.036f,
    };

    /// <summary>A rectangle as the screen shows it: pixels for each canvas unit, and its size in pixels.</summary>
    public readonly record struct BoardPixelMetrics(float scaleX, float scaleY, float screenW, float screenH)
    {
        public Camera? cam { get; init; }

        public float centerX { get; init; }

        public float centerY { get; init; }

        public bool IsValid => scaleX > Epsilon && scaleY > Epsilon;
    }
}
