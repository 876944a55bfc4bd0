using Tessaly.Foundation.Popups;

namespace Tessaly.Services.Notifications.Local;

/// <summary>
/// The few framework classes that posting a notification needs, ending in a <see cref="Notice"/> in the window. It
/// refuses what its <see cref="SdkLevel"/> does not have.
/// </summary>
public sealed class LocalBridge : IAndroidBridge
{
    private const int FirstSdkWithChannels = 26;
    private const string NotificationService = "notification";

    private readonly HashSet<string> permissions = [];
    private readonly Dictionary<string, LocalObject> channels = [];

    public int SdkLevel { get; set; } = 34;

    /// <summary>Whether there is a window to show notices in.</summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>Handles that were handed out and not yet released.</summary>
    public int OpenHandles { get; private set; }

    public IReadOnlyDictionary<string, LocalObject> Channels => channels;

    /// <summary>The id and the builder of the last notification.</summary>
    public (int Id, LocalObject Builder)? LastPosted { get; private set; }

    private bool HasChannels => SdkLevel >= FirstSdkWithChannels;

    public IBridgeHandle HostClass() => Open(new LocalObject("Host"));

    public IBridgeHandle Class(string className) => Open(new LocalObject(ShortName(className)));

    public IBridgeHandle New(string className, params object?[] arguments) =>
        (ShortName(className), arguments.Length) switch
        {
            ("Builder", 1) => Open(new LocalObject("Builder", Unwrap(arguments))),
            (("Builder" or "NotificationChannel") and var name, > 1) when HasChannels =>
                Open(new LocalObject(name, Unwrap(arguments))),
            _ => throw new MissingMethodException(className, "<init>"),
        };

    public bool HasPermission(string permission) => permissions.Contains(permission);

    // A notice stays inside the game's own window, which is nothing to ask the player about.
    public void RequestPermission(string permission) => permissions.Add(permission);

    private static string ShortName(string className) => className switch
    {
        "android.os.Build$VERSION" => "Version",
        "java.lang.System" => "System",
        "android.app.PendingIntent" => "PendingIntent",
        "android.app.Notification$Builder" => "Builder",
        "android.app.NotificationChannel" => "NotificationChannel",
        _ => throw new TypeLoadException($"There is no class {className}."),
    };

    private static object?[] Unwrap(object?[] arguments) =>
        [.. arguments.Select(argument => argument is Handle handle ? handle.Target : argument)];

    private object? Get(LocalObject target, string field) => (target.Kind, field) switch
    {
        ("Host", "currentActivity") => HasActivity ? new LocalObject("Context") : null,
        ("Version", "SDK_INT") => SdkLevel,
        ("Context", "NOTIFICATION_SERVICE") => NotificationService,
        ("ApplicationInfo", "icon") => 1,
        _ => throw new MissingFieldException(target.Kind, field),
    };

    private object? Call(LocalObject target, string method, object?[] arguments) => (target.Kind, method, arguments) switch
    {
        ("System", "currentTimeMillis", []) => Time.UtcNow.ToUnixTimeMilliseconds(),
        ("Context", "getApplicationContext", []) => target,
        ("Context", "getApplicationInfo", []) => new LocalObject("ApplicationInfo"),
        ("Context", "getPackageName", []) => "tessaly",
        ("Context", "getPackageManager", []) => new LocalObject("PackageManager"),
        ("Context", "getSystemService", [NotificationService]) => new LocalObject("Manager"),
        ("PackageManager", "getLaunchIntentForPackage", [string]) => new LocalObject("Intent", arguments),
        ("PendingIntent", "getActivity", [LocalObject, int, _, int]) => new LocalObject("PendingIntent", arguments),
        ("Intent", "addFlags", [int flags]) => target.Set(method, flags),
        ("NotificationChannel", "enableVibration" or "setShowBadge", [bool on]) => target.Set(method, on),
        ("Builder", ['s', 'e', 't', ..], [{ } value]) => target.Set(method, value),
        ("Builder", "build", []) => new LocalObject("Notification", target),
        ("Manager", "getNotificationChannel", [string id]) when HasChannels => channels.GetValueOrDefault(id),
        ("Manager", "createNotificationChannel", [LocalObject { Arguments: [string id, ..] } made]) => channels[id] = made,
        ("Manager", "notify", [int id, LocalObject { Arguments: [LocalObject builder] }]) => Post(id, builder),
        _ => throw new MissingMethodException(target.Kind, method),
    };

    private object? Post(int id, LocalObject builder)
    {
        if (HasChannels && !(builder.Arguments is [_, string channel] && channels.ContainsKey(channel)))
            throw new InvalidOperationException("The notification has no channel.");
        LastPosted = (id, builder);
        Notice.Show(builder["setContentTitle"] as string, builder["setContentText"] as string ?? "");
        return null;
    }

    private Handle Open(LocalObject target)
    {
        OpenHandles++;
        return new Handle(this, target);
    }

    private sealed class Handle(LocalBridge bridge, LocalObject target) : IBridgeHandle
    {
        private bool released;

        public LocalObject Target => released ? throw new ObjectDisposedException(target.Kind) : target;

        public T Call<T>(string method, params object?[] arguments) =>
            Wrap<T>(bridge.Call(Target, method, Unwrap(arguments)));

        public T Get<T>(string field) => Wrap<T>(bridge.Get(Target, field));

        public void Dispose()
        {
            if (!released)
                bridge.OpenHandles--;
            released = true;
        }

        private T Wrap<T>(object? result) => (T)(result is LocalObject made ? bridge.Open(made) : result)!;
    }
}
