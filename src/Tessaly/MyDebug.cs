namespace Tessaly;

/// <summary>The gate that every log line passes through. It is closed unless <see cref="useLog"/> is set.</summary>
public static class MyDebug
{
    public static bool useLog;

    public static void setUseLog(bool val) => useLog = val;

    public static void Log(object? message) => Write("info", message);

    public static void LogWarning(object? message) => Write("warning", message);

    public static void LogError(object? message) => Write("error", message);

    private static void Write(string level, object? message)
    {
        if (useLog)
            Console.Error.WriteLine($"{level}: {message}");
    }
}
