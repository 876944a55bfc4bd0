namespace Tessaly.Services.Notifications;

/// <summary>A push message: its sender, and a part to show, a part of data, or both.</summary>
public sealed record PushMessage(string? From, PushNotification? Notification, IReadOnlyDictionary<string, string>? Data);

/// <summary>The part of a push message that the player sees.</summary>
public sealed record PushNotification(string? Title, string? Body);
