using System.Text.Json.Serialization;
using Tessaly.Wire;

namespace Tessaly.Foundation.Options;

/// <summary>A cached value with the times, in UTC seconds since 1970, of its saving and its expiry.</summary>
public sealed class CacheBox<T>
{
    public int version = 1;
    public long savedAtUnix;

    /// <summary>0 or below never expires.</summary>
    public long expiresAtUnix;

    [JsonRequired]
    public T? data;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CacheBox<Cache>))]
[JsonSerializable(typeof(CacheBox<int>))]
[JsonSerializable(typeof(CacheBox<List<int>>))]
[JsonSerializable(typeof(CacheBox<List<TsumegoRankDefinition>>))]
internal sealed partial class CacheJsonContext : JsonSerializerContext;
