/*
 * Paints the grid and its star points into one pixel array, as large as the line layer is on the
 * screen, and shows it as a raw image. DrawGrid first works out margins, step and thickness, then
 * calls DrawBoardGridAsTexture, which turns them into whole pixels, fills lines and dots, and
 * replaces the former texture. The image is then snapped to the screen's pixels, at once and again
 * after layout. All painting ends in FillPixels, which clips to the texture, so callers may pass
 * coordinates beyond its edges.
 */
namespace Tessaly.Boards;

// The lines and star points are one texture whose pixels fall exactly on the screen's.
public abstract partial class BoardGrid
{
    protected static readonly Color32 LineColor = new(0, 0, 0, 255);

    public RawImage? boardLineRawImage { get; private set; }

    public Texture? boardLineTexture { get; private set; }

    /// <summary>
    /// The sides on which the board goes on beyond what is shown. There the lines run on by half a margin.
    /// </summary>
    protected virtual (bool Left, bool Right, bool Bottom, bool Top) OpenSides => default;

    /// <summary>
    /// Both ends are included. An even thickness leans to the lower side: around 10, a thickness of
    /// 3 covers 9 to 11 and one of 2 covers 9 and 10.
    /// </summary>
    public static void DrawHorizontalPixels(
        Color32[] pixels, int texW, int texH, int x0, int x1, int centerY, int thickness, Color32 color) =>
        FillPixels(pixels, texW, texH, x0, x1, centerY - (thickness / 2), centerY - (thickness / 2) + thickness - 1, color);

    public static void DrawVerticalPixels(
        Color32[] pixels, int texW, int texH, int centerX, int y0, int y1, int thickness, Color32 color) =>
        FillPixels(pixels, texW, texH, centerX - (thickness / 2), centerX - (thickness / 2) + thickness - 1, y0, y1, color);

    /// <summary>
    /// Fills one row for each dy, so the circle is 2 * radius + 1 pixels across. With a radius of
    /// 5, the row at dy 3 reaches 4 pixels to each side of the centre.
    /// </summary>
    public static void DrawFilledCirclePixels(
        Color32[] pixels, int texW, int texH, int cx, int cy, int radius, Color32 color)
    {
        for (int dy = -radius; dy <= radius; dy++)
        {
            int reach = (int)Math.Sqrt((radius * radius) - (dy * dy));
            FillPixels(pixels, texW, texH, cx - reach, cx + reach, cy + dy, cy + dy, color);
        }
    }

    public void DrawBoardGridAsTexture()
    {
        var metrics = GetRectPixelMetrics(lineLayerRt);
        int texW = Nearest(metrics.screenW), texH = Nearest(metrics.screenH);
        // A layer without size yields empty metrics and ends here, which leaves the former texture
        // in place.
        if (texW <= 0 || texH <= 0)
            return;

        var px = new Vector2(texW, texH) / lineLayerRt.Size;
        // Grid coordinates count from the centre and pixels from the corner, hence the added half.
        // The step is rounded once and then multiplied, so all gaps are equal: at 1.5 pixels a
        // unit, a 1500 pixel texture, a start of -432 and a step of 48 put the first of 19 lines
        // at 102, and the last at 102 + 18 * 72 = 1398.
        int startX = Nearest((px.X * GetGridStartCoord()) + (texW / 2f)), stepX = Nearest(px.X * gridSize);
        int startY = Nearest((px.Y * GetGridStartCoord()) + (texH / 2f)), stepY = Nearest(px.Y * gridSize);
        int overX = (int)(px.X * margin_x * 0.5f), overY = (int)(px.Y * board_margin * 0.5f);
        var (left, right, bottom, top) = OpenSides;
        int x0 = startX - (left ? overX : 0), x1 = startX + (stepX * (lineCnt - 1)) + (right ? overX : 0);
        int y0 = startY - (bottom ? overY : 0), y1 = startY + (stepY * (lineCnt - 1)) + (top ? overY : 0);

        // Rows run from the bottom up, as board indexes do.
        var pixels = new Color32[texW * texH];
        for (int i = 0; i < lineCnt; i++)
        {
            DrawHorizontalPixels(pixels, texW, texH, x0, x1, startY + (i * stepY), lineThicknessPx, LineColor);
            DrawVerticalPixels(pixels, texW, texH, startX + (i * stepX), y0, y1, lineThicknessPx, LineColor);
        }
        DrawStarPoints(pixels, texW, texH, (startX, startY), (stepX, stepY));

        // Each redraw makes a new texture, so the old one is released first, while the image
        // widget is kept and reused.
        boardLineTexture?.Dispose();
        boardLineTexture = new Texture(texW, texH, pixels);
        boardLineRawImage ??= lineLayerRt.Add(new RawImage { Name = "BoardLineTexture" });
        boardLineRawImage.Texture = boardLineTexture;
        SnapRawImageToScreenPixels();
    }

    /// <summary>Puts the grid's image on the whole screen pixels that are nearest to its layer's edges.</summary>
    public void SnapRawImageToScreenPixels()
    {
        var metrics = GetRectPixelMetrics(lineLayerRt);
        if (boardLineRawImage is null || boardLineTexture is null || !metrics.IsValid)
            return;

        // The size is the texture's: rounding the two edges apart could differ from it by a pixel and double a line.
        var (layer, perUnit) = (lineLayerRt.ScreenRect, new Vector2(metrics.scaleX, metrics.scaleY));
        var snapped = new Rect(Vector2.Round(layer.Min), new Vector2(boardLineTexture.Width, boardLineTexture.Height));
        // The screen rectangle is in pixels, but placing and sizing work in canvas units. At a
        // scale of 1.5, a layer 1500 pixels wide whose left edge is at 10.4 snaps to 10, an offset
        // of -0.4 / 1.5 units.
        var (offset, size) = ((snapped.Center - layer.Center) / perUnit, snapped.Size / perUnit);
        boardLineRawImage.At(Anchor.Center, offset.X, offset.Y).Sized(size.X, size.Y);
    }

    /// <summary>
    /// DrawGrid does not wait for this. Layout may still move the layer after the drawing, so the
    /// snap is repeated at the end of the frame and in the next one.
    /// </summary>
    public async Task FinalizeBoardLineRawImageSnapAfterLayout()
    {
        await EndOfFrame();
        SnapRawImageToScreenPixels();
        await NextFrame();
        SnapRawImageToScreenPixels();
    }

    /// <summary>The star points of a whole board, as indexes.</summary>
    protected static IEnumerable<(int X, int Y)> StarPointsOf(int lines)
    {
        int near = lines >= 13 ? 3 : 2, far = lines - 1 - near, middle = (lines - 1) / 2;
        (int, int)[] five = [(near, near), (far, near), (near, far), (far, far), (middle, middle)];
        return lines switch
        {
            7 => [(middle, middle)],
            (>= 9 and <= 11) or (>= 13 and <= 17) => five,
            19 => [.. five, (near, middle), (far, middle), (middle, near), (middle, far)],
            _ => [],
        };
    }

    /// <summary>Paints star points, given as indexes of the shown grid, whose first line and step are in pixels.</summary>
    protected static void PaintStarPoints(
        Color32[] pixels, int texW, int texH, (int X, int Y) start, (int X, int Y) step,
        IEnumerable<(int X, int Y)> points, int lineThickness, Color32 color)
    {
        // A quarter of the step, but at least two pixels wider than a line so that the dot stands
        // out. A step of 72 gives 18 and so a radius of 9.
        int diameter = Math.Max(Nearest(Math.Min(step.X, step.Y) * 0.25f), lineThickness + 2);
        int radius = Math.Max(diameter / 2, 1);
        foreach (var (x, y) in points)
            DrawFilledCirclePixels(pixels, texW, texH, start.X + (step.X * x), start.Y + (step.Y * y), radius, color);
    }

    /// <summary>Paints this board's star points with <see cref="PaintStarPoints"/>.</summary>
    protected abstract void DrawStarPoints(Color32[] pixels, int texW, int texH, (int X, int Y) start, (int X, int Y) step);

    protected override void OnDestroy()
    {
        boardLineTexture?.Dispose();
        // With no texture left, a snap that is still pending returns early.
        boardLineTexture = null;
    }

    private static void FillPixels(Color32[] pixels, int texW, int texH, int x0, int x1, int y0, int y1, Color32 color)
    {
        (x0, x1) = (Math.Max(x0, 0), Math.Min(x1, texW - 1));
        // The test of x0 against x1 skips a run that lies wholly outside the texture, whose
        // negative length would make AsSpan throw.
        for (int y = Math.Max(y0, 0); y <= Math.Min(y1, texH - 1) && x0 <= x1; y++)
            pixels.AsSpan((y * texW) + x0, x1 - x0 + 1).Fill(color);
    }
}
