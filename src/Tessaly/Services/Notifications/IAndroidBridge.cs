namespace Tessaly.Services.Notifications;

/// <summary>The way to the system's framework objects, by class, method and field name.</summary>
public interface IAndroidBridge
{
    /// <summary>The class of the program that hosts the game; its static field "currentActivity" is the window.</summary>
    IBridgeHandle HostClass();

    /// <summary>A class, whose handle reaches its static members.</summary>
    IBridgeHandle Class(string className);

    IBridgeHandle New(string className, params object?[] arguments);

    bool HasPermission(string permission);

    void RequestPermission(string permission);
}

/// <summary>A class or an object behind the bridge. An object that it returns is a handle to be released too.</summary>
public interface IBridgeHandle : IDisposable
{
    T Call<T>(string method, params object?[] arguments);

    /// <summary>A field of the object, or a static field of its class.</summary>
    T Get<T>(string field);
}
