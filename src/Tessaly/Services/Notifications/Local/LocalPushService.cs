namespace Tessaly.Services.Notifications.Local;

/// <summary>
/// A push service whose messages are the JSON files that are dropped into a folder. The system tells of each change
/// to the folder, so nothing is looked at while nothing arrives.
/// </summary>
public sealed class LocalPushService(string folder) : Node, IPushService
{
    // A file that could not be read may still be being written, and is looked at once more after this.
    private const float RetrySeconds = 1;

    // Only a few notices fit the window at once, so a backlog must leave time to read each.
    private const float SecondsBetweenMessages = 3;

    private readonly PushInbox inbox = new(folder);
    private SynchronizationContext? loop;
    private FileSystemWatcher? parentWatcher;
    private FileSystemWatcher? folderWatcher;
    private int lookPosted;
    private bool resting;

    public event EventHandler<string>? TokenReceived;

    public event EventHandler<PushMessage>? MessageReceived;

    public PushApplication DefaultApplication { get; } = new("Tessaly");

    public Task<PushStatus> CheckDependenciesAsync() =>
        Task.FromResult(inbox.TryCreate() ? PushStatus.Available : PushStatus.Unavailable);

    /// <summary>The folder is all that a sender has to know.</summary>
    public Task<string> GetTokenAsync()
    {
        TokenReceived?.Invoke(this, folder);
        return Task.FromResult(folder);
    }

    protected override async void OnStart()
    {
        loop = SynchronizationContext.Current;

        // The folder itself may be made, removed or replaced while the game runs.
        parentWatcher = Watch(Path.GetDirectoryName(Path.GetFullPath(folder))!, Path.GetFileName(folder));
        if (parentWatcher is not null)
        {
            parentWatcher.Created += (_, _) => WatchFolder();
            parentWatcher.Renamed += (_, _) => WatchFolder();
            parentWatcher.EnableRaisingEvents = true;
        }
        WatchFolder();

        // Those who listen subscribe during the first frames.
        await RealSeconds(RetrySeconds);
        Look();
    }

    protected override void OnDestroy()
    {
        parentWatcher?.Dispose();
        folderWatcher?.Dispose();
    }

    private static FileSystemWatcher? Watch(string path, string filter)
    {
        try
        {
            return new FileSystemWatcher(path, filter) { IncludeSubdirectories = false };
        }
        catch (ArgumentException)
        {
            // No such folder, or a file in its place; a later change of the parent may bring one.
            return null;
        }
    }

    private void WatchFolder()
    {
        var watcher = Watch(folder, "*.json");
        var old = Interlocked.Exchange(ref folderWatcher, watcher);
        old?.Dispose();
        if (watcher is not null)
        {
            watcher.Created += (_, _) => PostLook();
            watcher.Changed += (_, _) => PostLook();
            watcher.Renamed += (_, _) => PostLook();

            // Events lost to a full buffer are made up for by one more look.
            watcher.Error += (_, _) => PostLook();
            watcher.EnableRaisingEvents = true;
        }
        PostLook();
    }

    /// <summary>From the watchers' threads: one look is enough for any number of changes.</summary>
    private void PostLook()
    {
        if (loop is not null && Interlocked.Exchange(ref lookPosted, 1) == 0)
            loop.Post(static service => ((LocalPushService)service!).Look(), this);
    }

    private async void Look()
    {
        Volatile.Write(ref lookPosted, 0);
        if (resting || IsDestroyed || MessageReceived is null)
            return;

        var message = inbox.TakeNext();
        if (message is null)
        {
            if (inbox.WantsRetry)
                await Rest(RetrySeconds);
            return;
        }
        MessageReceived.Invoke(this, message);
        await Rest(SecondsBetweenMessages);
    }

    private async Task Rest(float seconds)
    {
        resting = true;
        await RealSeconds(seconds);
        resting = false;
        Look();
    }
}
