namespace Tessaly.Platform;

/// <summary>The steps that are being awaited.</summary>
internal sealed class Scheduler
{
    private readonly List<Step> waiting = [];

    public void Add(Step step) => waiting.Add(step);

    public void RunDue(App app, bool endOfFrame)
    {
        // Steps added on the way belong to a later pass.
        for (int i = 0, count = waiting.Count; i < count; i++)
        {
            if (waiting[i].AtEndOfFrame == endOfFrame && !waiting[i].IsAbandoned)
                app.Guard(waiting[i], static step => step.ResumeIfDue(App.Current.Clock));
        }
        waiting.RemoveAll(step => step.Continuation is null || step.IsAbandoned);
    }

    public double SecondsToNextStep(FrameClock clock) =>
        waiting.Count == 0 ? double.MaxValue : waiting.Min(step => step.SecondsLeft(clock));
}
