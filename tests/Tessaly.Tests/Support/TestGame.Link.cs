using Tessaly.Foundation;
using Tessaly.Net;

namespace Tessaly.Tests.Support;

// The server link, as tests see it.
public sealed partial class TestGame
{
    public ConnManager Link => ConnManager.Instance;

    public TestGame UntilLogon()
    {
        Until(Link.hasLogon, "logon");
        return this;
    }

    /// <summary>A list that receives every connection event from now on.</summary>
    public List<bool> RecordConnEvents()
    {
        List<bool> events = [];
        InitManager.Instance.ConnEvent += events.Add;
        return events;
    }

    /// <summary>Starts asynchronous game code without waiting for its end.</summary>
    public T Begin<T>(Func<T> start)
        where T : Task
    {
        T task = null!;
        Run(() => task = start());
        return task;
    }

    /// <summary>Waits for a task to fail with exactly that kind of exception.</summary>
    public T UntilFailure<T>(Task task)
        where T : Exception
    {
        Until(() => task.IsCompleted);
        return Assert.IsType<T>(task.Exception?.InnerException);
    }
}
