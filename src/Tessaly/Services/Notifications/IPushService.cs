namespace Tessaly.Services.Notifications;

/// <summary>What <see cref="PushMessageManager"/> needs of a push-messaging service.</summary>
public interface IPushService
{
    event EventHandler<string>? TokenReceived;

    event EventHandler<PushMessage>? MessageReceived;

    PushApplication DefaultApplication { get; }

    Task<PushStatus> CheckDependenciesAsync();

    /// <summary>The token under which this device gets its messages.</summary>
    Task<string> GetTokenAsync();
}

/// <summary>The game as the push service knows it.</summary>
public sealed record PushApplication(string Name);

/// <summary>Whether the push service has what it needs.</summary>
public enum PushStatus
{
    Available,
    Unavailable,
}
