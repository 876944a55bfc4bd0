/*
 * Checks how widgets and the input state respond to simulated mouse, finger, wheel and back key
 * events. The tests drive the app through Host, then compare widget state, Input or what the
 * callbacks recorded. The click counter starts at zero in each test, because xUnit creates a new
 * instance of the class for each.
 */
namespace Tessaly.Platform.Tests;

public class InputTests : PlatformTest
{
    private static readonly Vector2 Middle = new(270, 480);
    private int clicks;

    [Fact]
    public void AnInstantClickIsHeldForAFrame()
    {
        Host.App.Enqueue(new InputEvent.MouseButton(Middle, Down: true));
        Host.App.Enqueue(new InputEvent.MouseButton(Middle, Down: false));
        Host.App.Enqueue(new InputEvent.MouseMove(Vector2.Zero));

        // All three events are queued before this step, yet it shows only the press. The release
        // comes with the next step, still at Middle, so the move to the corner has not overtaken
        // it.
        Host.Step();
        Assert.Equal((true, true, false), (Input.MouseDown, Input.MouseHeld, Input.MouseUp));
        Host.Step();
        Assert.Equal(
            (false, false, true, Middle), (Input.MouseDown, Input.MouseHeld, Input.MouseUp, Input.PointerPosition));
    }

    [Fact]
    public void AButtonActsOnlyWhenPressedAndReleasedOnItWhileEnabled()
    {
        var button = Root.Add(new Button("ok", () => clicks++).Square(200));
        Host.Drag(Middle, Vector2.Zero);
        Host.Drag(Vector2.Zero, Middle);
        Touch(TouchPhase.Cancelled);
        Assert.Equal(0, clicks);

        // The mouse click and the ended touch count one each, and the click on the disabled button
        // adds nothing, which makes 2.
        Host.Click(button);
        Touch(TouchPhase.Ended);
        button.Interactable = false;
        Host.Click(button);
        Assert.Equal(2, clicks);

        void Touch(TouchPhase end) =>
            Host.Send(new InputEvent.Finger(new(1, Middle, TouchPhase.Began)), new InputEvent.Finger(new(1, Middle, end)));
    }

    [Fact]
    public void AScrollViewTakesDragsFromItsButtonsAndHidesWhatIsOutside()
    {
        var rows = Enumerable.Range(0, 10).Select(_ => new Button("row", () => clicks++) { Height = 200 }).ToList();
        var view = Root.Add(new ScrollView(new Column().Holding(rows)) { Height = 600 });

        // The drag starts over the rows but must scroll without clicking one. Row 4 begins at
        // least 4 * 200 = 800 down, while an offset of 80 shows only 80 to 680, so the click on it
        // must miss.
        Host.Drag(Middle, Middle + new Vector2(0, 40));
        Host.Click(rows[4]);
        Assert.Equal((80, 0), (view.Offset, clicks));

        Host.Send(new InputEvent.MouseMove(Middle), new InputEvent.Wheel(-99));
        Assert.Equal(0, view.NormalizedPosition.Y);
        Host.Click(rows[9]);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADropdownScrollsRefusesGreyedOptionsAndKeepsTheBackKey()
    {
        var picks = new List<int>();
        var dropdown = Root.Add(new Dropdown(picks.Add).Sized(500, 100));
        dropdown.Options = [.. Enumerable.Range(0, 40).Select(i => new DropdownOption($"option {i}", Enabled: i != 1))];

        Host.Click(dropdown);
        // The greyed option must neither be picked nor close the list, since the next click
        // expects the list to be open still.
        Host.Click(Scenes.All<Button>().Single(button => button.Text == "option 1"));
        Host.Click("option 39");
        Assert.Equal([39], picks);

        Host.Click(dropdown);
        // The first press closes the list and is hidden from Input; only the second, with no list
        // open, is reported.
        Host.PressBack();
        Assert.False(Input.BackPressed || Host.Shows("option 38"));
        Host.PressBack();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void SlidersSnapAndRadioTogglesExcludeEachOther()
    {
        var values = new List<float>();
        var slider = Root.Add(new Slider { MinValue = -1, MaxValue = 9, WholeNumbers = true }.DockTop(100));
        slider.ValueChanged += values.Add;
        // Pressing the centre gives the midpoint of -1 and 9, which is 4, and dragging to the
        // right end gives 9.
        Host.Drag(slider.ScreenRect.Center, new Vector2(900, 0));
        Assert.Equal([4, 9], values);

        var group = new ToggleGroup();
        var (first, second) = (new Toggle("first", group: group), new Toggle("second", group: group));
        Root.Add(new Column { first, second }.DockBottom());
        Host.Click("first");
        Host.Click("second");
        // A second click on the chosen toggle must leave it on.
        Host.Click("second");
        Assert.Equal((false, true), (first.IsOn, second.IsOn));
    }
}
