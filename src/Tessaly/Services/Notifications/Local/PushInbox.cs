using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessaly.Services.Notifications.Local;

/// <summary>
/// A folder of "*.json" files, each one message, taken in the order of their names:
/// <c>{"from": "…", "notification": {"title": "…", "body": "…"}, "data": {"key": "value"}}</c>.
/// A file that is taken is deleted. One that cannot be read stays, and is tried again when it changes.
/// </summary>
internal sealed class PushInbox(string folder)
{
    private const int LargestFile = 64 * 1024;

    // A first failure may only mean that the file is still being written.
    private const int Attempts = 2;

    /// <summary>How often each state of a file could not be read.</summary>
    private readonly Dictionary<(string Name, long Length, DateTime Written), int> failures = [];

    /// <summary>True when the last look met a file that failed for the first time, and so deserves another.</summary>
    public bool WantsRetry { get; private set; }

    public bool TryCreate()
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception error) when (IsFileError(error))
        {
            return false;
        }
    }

    public PushMessage? TakeNext()
    {
        WantsRetry = false;
        try
        {
            var files = Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles("*.json") : [];
            return files.OrderBy(file => file.Name, StringComparer.Ordinal).Select(Take).FirstOrDefault(m => m is not null);
        }
        catch (Exception error) when (IsFileError(error))
        {
            MyDebug.LogWarning("[Push] The folder cannot be read: " + error.Message);
            return null;
        }
    }

    private static bool IsFileError(Exception error) => error is IOException or UnauthorizedAccessException;

    private static PushMessage Read(FileInfo file)
    {
        // Pipes and devices have no length either, and reading one would hang the game.
        if (file.Length is 0 or > LargestFile || file.LinkTarget is not null)
            throw new IOException($"It must be a plain file of 1 to {LargestFile} bytes.");
        var message = JsonSerializer.Deserialize(File.ReadAllText(file.FullName), PushJsonContext.Default.PushMessage);
        return message is { Notification: not null } or { Data: not null }
            ? message
            : throw new JsonException("It has neither \"notification\" nor \"data\".");
    }

    private PushMessage? Take(FileInfo file)
    {
        var state = (file.Name, file.Length, file.LastWriteTimeUtc);
        if (failures.GetValueOrDefault(state) == Attempts)
            return null;
        try
        {
            var message = Read(file);
            file.Delete();
            return message;
        }
        catch (Exception error) when (error is JsonException || IsFileError(error))
        {
            if ((failures[state] = failures.GetValueOrDefault(state) + 1) == Attempts)
                Console.Error.WriteLine($"The push message {file.FullName} cannot be used: {error.Message}");
            else
                WantsRetry = true;
            return null;
        }
    }
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(PushMessage))]
internal sealed partial class PushJsonContext : JsonSerializerContext;
