using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Tessaly.Platform.Storage;

/// <summary>
/// Texts and numbers by key, in one JSON file. A change reaches the disk within a second, or at once with
/// <see cref="Save"/>. Asking for a value of another kind than the stored one gives the default.
/// </summary>
public sealed class Preferences
{
    private static readonly TimeSpan SaveDelay = TimeSpan.FromSeconds(0.5);

    // A frame after the delay saves; the loop wakes for a save alone only when no frame came before this.
    private static readonly TimeSpan SaveDeadline = TimeSpan.FromSeconds(1);

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);
    private bool unsaved;
    private long? changedAt;

    public Preferences(string path, TimeProvider clock)
    {
        this.path = path;
        this.clock = clock;
        if (File.Exists(path))
            Load();
    }

    /// <summary>
    /// Where the stored file was kept, if it could not be read: the values began afresh, which the player should hear.
    /// </summary>
    public string? DamagedCopy { get; private set; }

    public string FilePath => path;

    /// <summary>
    /// Why the first write of this run failed, if one did. The values stay in memory, and every change tries again.
    /// </summary>
    public Exception? SaveFailure { get; private set; }

    /// <summary>Raised at the first write of this run that fails; later ones fail without it.</summary>
    public event Action<Exception>? SaveFailed;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.GetValueOrDefault(key) as string ?? defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.GetValueOrDefault(key) is double n ? (int)n : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.GetValueOrDefault(key) is double n ? (float)n : defaultValue;

    public void SetString(string key, string? value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, (double)value);

    public void SetFloat(string key, float value) =>
        Set(key, float.IsFinite(value) ? (double)value : throw new ArgumentOutOfRangeException(nameof(value)));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            MarkChanged();
    }

    public void DeleteAll()
    {
        values.Clear();
        MarkChanged();
    }

    /// <summary>Writes pending changes now.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public void Save()
    {
        if (!unsaved)
            return;

        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is double number)
                    json.WriteNumber(key, number);
                else
                    json.WriteString(key, (string)value);
            }
            json.WriteEndObject();
        }

        // Should the write fail, the next try waits for another change or for the end of the run.
        changedAt = null;
        try
        {
            AtomicFile.Write(path, buffer.WrittenSpan);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (SaveFailure is null)
            {
                SaveFailure = error;
                SaveFailed?.Invoke(error);
            }
            throw;
        }
        unsaved = false;
    }

    /// <summary>
    /// Writes pending changes now, as the loop does on its own: a failure reaches <see cref="SaveFailed"/> alone.
    /// </summary>
    internal void SaveQuietly()
    {
        try
        {
            Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Told once through SaveFailed; a change that comes later tries again.
        }
    }

    /// <summary>How long the loop may sleep before a pending change must be written; null while nothing waits.</summary>
    internal TimeSpan? TimeToSave =>
        changedAt is { } since ? Max(SaveDeadline - clock.GetElapsedTime(since), TimeSpan.Zero) : null;

    internal void SaveIfDue()
    {
        if (changedAt is { } since && clock.GetElapsedTime(since) >= SaveDelay)
            SaveQuietly();
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private void Set(string key, object value)
    {
        if (value.Equals(values.GetValueOrDefault(key)))
            return;
        values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        unsaved = true;
        changedAt ??= clock.GetTimestamp();
    }

    private void Load()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                values[entry.Name] = entry.Value.ValueKind == JsonValueKind.Number
                    ? entry.Value.GetDouble()
                    : entry.Value.GetString() ?? "";
            }
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException
            or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            SetAside();
        }
    }

    private void SetAside()
    {
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}-{Guid.NewGuid().ToString()[..4]}";
        File.Move(path, aside);
        DamagedCopy = aside;
        Console.Error.WriteLine($"The preferences could not be read. They were kept as {aside}; starting with defaults.");
    }
}
