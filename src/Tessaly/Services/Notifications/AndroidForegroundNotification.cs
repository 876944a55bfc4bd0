/*
 * Posts a notification through Android's Java classes, reached by name over Bridge, which must be
 * set before the methods are used. Show finds the current activity, makes sure the channel exists,
 * builds the notification with a launch intent and hands it to the notification manager under an
 * id from the clock. Checks of the system version choose between channels and the older priority
 * setting. Java objects are held in handles that using declarations release in reverse order, also
 * on an early return or an exception.
 */
namespace Tessaly.Services.Notifications;

/// <summary>Posts notifications while the game is running, through the system's framework objects.</summary>
public static class AndroidForegroundNotification
{
    private const string ChannelId = "foreground_push_channel";
    private const string ChannelName = "Push Notifications";
    private const string Permission = "android.permission.POST_NOTIFICATIONS";
    private const string BuilderClass = "android.app.Notification$Builder";
    private const int HighImportance = 4;
    private const int HighPriority = 1;
    private const int AllDefaults = -1;
    /// <summary>
    /// Two intent flags in one number: 0x20000000 for single top and 0x04000000 for clear top.
    /// </summary>
    private const int SingleTopAndClearTop = 0x24000000;
    private const int UpdateCurrent = 0x08000000;
    /// <summary>
    /// This is the same bit as clear top above, but it belongs to the pending intent's flags and
    /// must not be mixed with those of the intent.
    /// </summary>
    private const int Immutable = 0x04000000;
    private const int FirstSdkWithImmutable = 23;
    private const int FirstSdkWithChannels = 26;

    /// <summary>Set when the game is put together.</summary>
    public static IAndroidBridge Bridge { get; set; } = null!;

    public static void RequestAndroidNotificationPermission()
    {
        if (!Bridge.HasPermission(Permission))
            Bridge.RequestPermission(Permission);
    }

    /// <summary>Posts one notification. It never throws: a failure goes to the error log.</summary>
    public static void Show(string? title, string? body)
    {
        try
        {
            using var host = Bridge.HostClass();
            using var activity = host.Get<IBridgeHandle?>("currentActivity");
            if (activity is null)
            {
                Console.Error.WriteLine("Android activity is null");
                return;
            }
            // From SDK 26 the system drops a notification whose channel does not exist, so this
            // has to come before notify.
            CreateNotificationChannel(activity);

            using var context = activity.Call<IBridgeHandle>("getApplicationContext");
            using var notification = Build(context, title ?? "", body ?? "");
            using var manager = GetManager(context);
            manager.Send("notify", NewId(), notification);
        }
        catch (Exception error)
        {
            Console.Error.WriteLine("Android foreground notification error: " + error);
        }
    }

    /// <summary>Makes sure that the game's channel exists, on systems that have channels.</summary>
    public static void CreateNotificationChannel(IBridgeHandle context)
    {
        if (GetSdkInt() < FirstSdkWithChannels)
            return;
        using var manager = GetManager(context);
        using var existing = manager.Call<IBridgeHandle?>("getNotificationChannel", ChannelId);
        if (existing is not null)
            return;

        using var channel = Bridge.New("android.app.NotificationChannel", ChannelId, ChannelName, HighImportance);
        // Vibration and badge are set before the channel is registered, because the system ignores
        // changes to them afterwards.
        channel.Send("enableVibration", true);
        channel.Send("setShowBadge", true);
        manager.Send("createNotificationChannel", channel);
    }

    public static int GetSdkInt()
    {
        using var version = Bridge.Class("android.os.Build$VERSION");
        return version.Get<int>("SDK_INT");
    }

    public static long JavaCurrentTimeMillis()
    {
        using var system = Bridge.Class("java.lang.System");
        return system.Call<long>("currentTimeMillis");
    }

    private static IBridgeHandle Build(IBridgeHandle context, string title, string body)
    {
        using var pending = CreateLaunchIntent(context);
        using var application = context.Call<IBridgeHandle>("getApplicationInfo");
        int icon = application.Get<int>("icon");

        bool hasChannels = GetSdkInt() >= FirstSdkWithChannels;
        using var builder = hasChannels ? Bridge.New(BuilderClass, context, ChannelId) : Bridge.New(BuilderClass, context);
        // From SDK 26 the channel's importance decides how prominently a message appears, so the
        // priority is set only on older systems.
        if (!hasChannels)
            builder.Send("setPriority", HighPriority);
        // The system refuses to post a notification without a small icon, so the application's own
        // icon is passed.
        builder.Send("setSmallIcon", icon);
        builder.Send("setContentTitle", title);
        builder.Send("setContentText", body);
        builder.Send("setAutoCancel", true);
        builder.Send("setContentIntent", pending);
        builder.Send("setShowWhen", true);
        builder.Send("setWhen", JavaCurrentTimeMillis());
        builder.Send("setDefaults", AllDefaults);
        return builder.Call<IBridgeHandle>("build");
    }

    /// <summary>What a touch on the notification does: it brings the game to the front.</summary>
    private static IBridgeHandle CreateLaunchIntent(IBridgeHandle context)
    {
        using var packages = context.Call<IBridgeHandle>("getPackageManager");
        using var intent =
            packages.Call<IBridgeHandle?>("getLaunchIntentForPackage", context.Call<string>("getPackageName"));
        intent?.Send("addFlags", SingleTopAndClearTop);

        // SDK 22 gets 0x08000000 alone, and SDK 23 or later gets 0x0C000000. Newer systems demand
        // that a pending intent states whether it is mutable.
        int flags = GetSdkInt() < FirstSdkWithImmutable ? UpdateCurrent : UpdateCurrent | Immutable;
        using var pendingIntents = Bridge.Class("android.app.PendingIntent");
        return pendingIntents.Call<IBridgeHandle>("getActivity", context, 0, intent, flags);
    }

    private static IBridgeHandle GetManager(IBridgeHandle context) =>
        context.Call<IBridgeHandle>("getSystemService", context.Get<string>("NOTIFICATION_SERVICE"));

    // An id from the clock gives each message a notification of its own.
    private static int NewId()
    {
        long ticks = Time.Now.Ticks;
        // The manager's notify takes an int, so the low and high halves of the 64-bit clock value
        // are folded together with XOR: halves of 5 and 1 give 4. Abs then drops the sign.
        return Math.Abs((int)ticks ^ (int)(ticks >> 32));
    }

    /// <summary>A call whose result is not needed. Setters return their object, as one more handle to release.</summary>
    private static void Send(this IBridgeHandle target, string method, params object?[] arguments) =>
        target.Call<IBridgeHandle?>(method, arguments)?.Dispose();
}
