namespace Tessaly.Platform.Headless;

// Acts as a user does: through the input queue and real hit tests.
public partial class HeadlessHost
{
    /// <summary>The texts of all shown labels, also those behind a pop-up or scrolled out of sight.</summary>
    public IEnumerable<string> VisibleTexts() =>
        Scenes.All<Label>().Where(label => label.IsActiveInScene && label.Text.Length > 0).Select(label => label.PlainText);

    /// <summary>Whether any shown label contains the text.</summary>
    public bool Shows(string text) => VisibleTexts().Any(shown => shown.Contains(text, StringComparison.Ordinal));

    /// <summary>The controls that a click in their middle would act on.</summary>
    public IEnumerable<Control> ReachableControls() => Scenes.All<Control>().Where(IsReachable);

    /// <summary>
    /// Waits for the control with that name or text to be enabled and uncovered, and scrolls it into view.
    /// </summary>
    public Control UntilReachable(string nameOrText)
    {
        Control? target = null;
        Until(() => (target = FindReachable(nameOrText)) is not null, $"a control \"{nameOrText}\" could be clicked");
        return target!;
    }

    /// <summary>Clicks the control with that name or text, once it can be reached.</summary>
    public void Click(string nameOrText) => Click(UntilReachable(nameOrText));

    /// <summary>Clicks whatever is on top in the middle of a widget.</summary>
    public void Click(Widget widget) => Click(widget.ScreenRect.Center);

    public void Click(Vector2 screenPoint) =>
        Send(new InputEvent.MouseButton(screenPoint, Down: true), new InputEvent.MouseButton(screenPoint, Down: false));

    public void Drag(Vector2 from, Vector2 to)
    {
        Send(new InputEvent.MouseButton(from, Down: true));
        Send(new InputEvent.MouseMove(to));
        Send(new InputEvent.MouseButton(to, Down: false));
    }

    public void PressBack() => Send(new InputEvent.BackKey());

    /// <summary>Queues events all at once and runs frames until they are delivered.</summary>
    public void Send(params InputEvent[] events)
    {
        foreach (var inputEvent in events)
            App.Enqueue(inputEvent);
        while (App.HasQueuedInput)
            Step();
    }

    private static bool IsReachable(Control control) =>
        control.AcceptsInput && Input.HitTest(control.ScreenRect.Center)?.Enclosing<Control>() == control;

    private static bool IsCalled(Control control, string nameOrText) =>
        control.Name == nameOrText || control.Descendants().Any(node => node is Label label && label.PlainText == nameOrText);

    private static Control? FindReachable(string nameOrText)
    {
        var named = Scenes.All<Control>().Where(control => control.AcceptsInput && IsCalled(control, nameOrText)).ToList();
        if (named.Find(IsReachable) is { } reachable)
            return reachable;
        named.FirstOrDefault()?.Enclosing<ScrollView>()?.Reveal(named[0]);
        return null;
    }
}
