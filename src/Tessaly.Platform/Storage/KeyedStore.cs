using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessaly.Platform.Storage;

/// <summary>Objects by key, each in a JSON file of its own.</summary>
public sealed class KeyedStore(string folder)
{
    public bool Exists(string key) => File.Exists(PathOf(key));

    public void Save<T>(string key, T value, JsonTypeInfo<T> type) =>
        AtomicFile.Write(PathOf(key), JsonSerializer.SerializeToUtf8Bytes(value, type));

    /// <summary>The stored object, or null when there is none or it cannot be read.</summary>
    public T? Load<T>(string key, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(PathOf(key)), type);
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Delete(string key)
    {
        if (Exists(key))
            File.Delete(PathOf(key));
    }

    // Keys may hold text from a server; escaped, they cannot name another folder.
    private string PathOf(string key) => Path.Combine(folder, Uri.EscapeDataString(key) + ".json");
}
