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

    /// <summary>Real time until the soonest step is due; null when none waits, or only steps of a stopped game clock.</summary>
    public TimeSpan? TimeToNextStep(FrameClock clock)
    {
        double? soonest = null;
        foreach (var step in waiting)
        {
            if (step.IsAbandoned || step.Continuation is null)
                continue;
            double left = Math.Max(step.SecondsLeft(clock), 0);
            if (left > 0 && !step.Unscaled)
            {
                if (clock.Scale <= 0)
                    continue;
                left /= clock.Scale;
            }
            soonest = Math.Min(soonest ?? left, left);
        }
        return soonest is { } seconds ? TimeSpan.FromSeconds(seconds) : null;
    }
}
