namespace Tessaly.Services.Notifications.Local;

/// <summary>A push service whose messages are the JSON files that are dropped into a folder.</summary>
public sealed class LocalPushService(string folder) : Node, IPushService
{
    // One listing a second costs next to nothing, and unlike a watcher it outlives the folder being replaced.
    private const float LookSeconds = 1;

    // Only a few notices fit the window at once, so a backlog must leave time to read each.
    private const float SecondsBetweenMessages = 3;

    private readonly PushInbox inbox = new(folder);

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
        float wait = LookSeconds;
        while (true)
        {
            await RealSeconds(wait);
            var message = MessageReceived is null ? null : inbox.TakeNext();
            if (message is not null)
                MessageReceived?.Invoke(this, message);
            wait = message is null ? LookSeconds : SecondsBetweenMessages;
        }
    }
}
