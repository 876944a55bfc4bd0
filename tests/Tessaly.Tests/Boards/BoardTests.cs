/*
 * Checks the board on its own and inside a running game: the pixel layout of the grid, the
 * painting of lines, and how screen points, stones and marks agree. The first two tests call Board
 * and BoardGrid directly; the others drive the game through App, with clicks, drags, touches and
 * resizes, and read what it shows. ScreenPointOf links the two sides, turning a crossing into the
 * screen point where a stone belongs, so it has to be asked again after a resize.
 */
using Tessaly.Boards;
using Tessaly.Foundation.Popups;
using Tessaly.Tests.Game;

namespace Tessaly.Tests.Boards;

public sealed class BoardTests : GameSceneTest
{
    private Board Board => App.Manager.board;

    [Theory]
    [InlineData(1, 51, 5)]
    [InlineData(1.5f, 48, 32)]
    public void The_grid_is_laid_on_whole_pixels(float scale, int stepPx, int insetPx)
    {
        var board = new Board();
        board.FinalizePixelGrid(new BoardGrid.BoardPixelMetrics(scale, scale, 1000, 1000), board.GetBoardMarginRatio());

        // Both rows fill the 1000 pixels exactly with 18 steps: 2 x 36 + 2 x 5 + 18 x 51, and 2 x
        // 36 + 2 x 32 + 18 x 48. Multiplying by the scale turns board units back into pixels.
        Assert.Equal(36, board.margin_x * scale, 0.001f);
        Assert.Equal(stepPx, board.gridSize * scale, 0.001f);
        Assert.Equal(insetPx, board.gridInset * scale, 0.001f);
    }

    [Theory]
    [InlineData(3, "..###...")]
    [InlineData(4, ".####...")]
    public void A_line_is_painted_around_its_centre_and_clipped_at_the_edges(int thickness, string column)
    {
        var ink = new Color32(0, 0, 0, 255);
        var pixels = new Color32[8];
        // Thickness 3 around row 3 covers rows 2 to 4; thickness 4 has no middle row, and its
        // extra one goes to the lower side, giving 1 to 4. The texture is one pixel wide, so x
        // from -5 to 5 has to be cut to x = 0.
        BoardGrid.DrawHorizontalPixels(pixels, texW: 1, texH: 8, x0: -5, x1: 5, centerY: 3, thickness, ink);
        Assert.Equal(column, string.Concat(pixels.Select(pixel => pixel == ink ? '#' : '.')));
    }

    [Theory]
    [InlineData(7, "D4")]
    [InlineData(9, "C3 C7 E5 G3 G7")]
    [InlineData(13, "D10 D4 G7 K10 K4")]
    [InlineData(19, "D10 D16 D4 K10 K16 K4 Q10 Q16 Q4")]
    public void Star_points_are_drawn_where_clicks_find_them(int size, string expected)
    {
        App.StartNewGame(size);
        App.Resize(1080, 1920);
        // Screen points count y from the bottom and picture rows count from the top, so the lookup
        // below mirrors y.
        using var picture = App.Snapshot();

        // Three pixels diagonally from a crossing there is only wood, unless a star point covers it.
        var starred = from x in Enumerable.Range(0, size)
                      from y in Enumerable.Range(0, size)
                      let pixel = ScreenPointOf(x, y) + new Vector2(3)
                      where picture.GetPixel((int)pixel.X, picture.Height - 1 - (int)pixel.Y).Red < 40
                      select App.Manager.Game.ToKatagoPoint(x, y);
        // Ordinal order compares characters, which puts D10 before D4; the expected lists are
        // written in that order.
        Assert.Equal(expected, string.Join(' ', starred.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Stones_marks_and_clicks_stay_on_their_points_after_a_resize()
    {
        Engine.Variations = ["T1"];
        App.StartNewGame(size: 19);
        App.Play("A1 T19");
        App.Buy("find_best_drop_variation");
        App.Until(() => App.ShownNumbers == "45:T1");

        // Portrait, landscape and a narrow window make the board take its size anew each time,
        // while the numbers and the mark must stay on the same points.
        foreach (var (width, height) in new[] { (1080, 1920), (1300, 700), (400, 1100) })
        {
            App.Resize(width, height);
            Assert.Equal(Board.ScreenRect.Width, Board.boardLineTexture!.Width, 0.5f);
            Assert.Equal(Board.gridSize, App.Manager.GetLastStone()!.image!.Size.X, 0.01f);
            Assert.Equal(("45:T1", "B19"), (App.ShownNumbers, App.MarkedPoint));
            App.AssertInStep();
        }

        float step = ScreenPointOf(1, 0).X - ScreenPointOf(0, 0).X;
        var edge = ScreenPointOf(18, 3);
        // Column 18 is the last, so no neighbour takes a click beyond it: 0.45 of a step outside
        // still counts as the edge point, 0.55 is off the board.
        Assert.True(Board.ConvertScreenPointToBadukIndex(edge + new Vector2(step * 0.45f), out int x, out int y));
        Assert.Equal((18, 3), (x, y));
        Assert.False(Board.ConvertScreenPointToBadukIndex(edge + new Vector2(step * 0.55f), out _, out _));
    }

    [Fact]
    public void The_preview_follows_only_a_press_that_began_on_the_board()
    {
        App.StartNewGame();
        // The press begins on a button and only ends over the board, which must not bring up a
        // preview.
        App.Drag(App.Controls.midCountingBtn.ScreenRect.Center, ScreenPointOf(4, 4));
        Assert.False(Board.isActiveShadowStone());

        App.Drag(ScreenPointOf(0, 0), ScreenPointOf(4, 4));
        // This move comes after the drag has ended, so the preview must stay at (4, 4), which is
        // E5, and the stone drops there.
        App.Send(new InputEvent.MouseMove(ScreenPointOf(7, 7)));
        App.Click("DropStoneButton");
        Assert.StartsWith("black E5 took", App.ShownPosition);
    }

    [Fact]
    public void A_finger_moves_the_preview_only_once_it_is_held()
    {
        App.StartNewGame();
        void Finger(TouchPhase phase) => App.Send(new InputEvent.Finger(new Touch(7, ScreenPointOf(4, 4), phase)));

        // No step passes between touching and lifting, so the finger does not count as held; the
        // second touch below gets one step and does.
        Finger(TouchPhase.Began);
        Finger(TouchPhase.Ended);
        Assert.False(Board.isActiveShadowStone());

        Finger(TouchPhase.Began);
        App.Step();
        Assert.True(Board.isActiveShadowStone());
    }

    [Fact]
    public void The_click_that_closes_a_pop_up_over_the_board_drops_no_stone()
    {
        App.StartNewGame();
        App.Click("TouchDropOnOffButton");

        // Gone at once, so that no fading backdrop shields the board.
        var popup = (PopupWindow)App.Popups.Single();
        popup.SetAction1Callback(null, popup.Destroy);
        App.ClickText("confirm");
        // A stone dropped late by the closing click would have shown up within these steps.
        App.Step(3);
        Assert.Empty(App.Manager.StoneList);

        // The same kind of click now does drop a stone, which proves that the empty list above was
        // not due to touch dropping being off.
        App.Click(ScreenPointOf(4, 4));
        Assert.Equal("E5", App.MarkedPoint);
    }

    private Vector2 ScreenPointOf(int x, int y) => Board.LocalToScreen(Board.getBoardRectPosByBadukIndex(x, y));
}
