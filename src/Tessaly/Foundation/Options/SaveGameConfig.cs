/*
 * Keeps server data in the device store as JSON, each value wrapped in a box with the time it was
 * saved and the time it expires. The typed Save and Load pairs only build a key and pass on to
 * SaveCacheBox and LoadCacheBox, so both halves of a pair must use the same key. Loading checks
 * that the entry exists, then its content, then its expiry, and deletes an entry that has run out.
 * Writes and deletes go through OnDisk, which logs disk errors instead of passing them on.
 */
using System.Text.Json.Serialization.Metadata;
using Tessaly.Wire;
using static System.FormattableString;

namespace Tessaly.Foundation.Options;

/// <summary>Server data kept between runs. An entry that is missing, unreadable or expired gives the default.</summary>
public static class SaveGameConfig
{
    private const string ConfigCacheKey = "cache_configCache";
    private const string RankDefinitionKey = "cache_rankDefinition";

    public static void SaveConfigCache(Cache data) => SaveCacheBox(ConfigCacheKey, data);

    public static Cache? LoadConfigCache(Cache? defaultValue = null) => LoadCacheBox(ConfigCacheKey, defaultValue);

    public static void SaveProblemIds(string genre, string rankUnit, int rankValue, List<int> problemIds, TimeSpan ttl) =>
        SaveCacheBox(ProblemIdsKey(genre, rankUnit, rankValue), problemIds, ttl);

    public static List<int>? LoadProblemIds(string genre, string rankUnit, int rankValue, List<int>? defaultValue = null) =>
        LoadCacheBox(ProblemIdsKey(genre, rankUnit, rankValue), defaultValue);

    public static void SaveRankDefinition(List<TsumegoRankDefinition> definitions, TimeSpan ttl) =>
        SaveCacheBox(RankDefinitionKey, definitions, ttl);

    public static List<TsumegoRankDefinition>? LoadRankDefinition(List<TsumegoRankDefinition>? defaultValue = null) =>
        LoadCacheBox(RankDefinitionKey, defaultValue);

    public static void SaveSolvedNaviIndex(string genre, string rankUnit, int rankValue, int filterStarCount, int index) =>
        SaveCacheBox(SolvedNaviIndexKey(genre, rankUnit, rankValue, filterStarCount), index);

    public static int LoadSolvedNaviIndex(
        string genre, string rankUnit, int rankValue, int filterStarCount, int defaultValue = 0) =>
        LoadCacheBox(SolvedNaviIndexKey(genre, rankUnit, rankValue, filterStarCount), defaultValue);

    /// <summary>
    /// Keeps the entry if the disk lets it. A cache that cannot be written, on a full or read-only disk, costs only
    /// another question to the server next time, and so it fails nothing that reads.
    /// </summary>
    /// <param name="ttl">How long the entry holds, in whole seconds; none is for ever.</param>
    public static void SaveCacheBox<T>(string key, T data, TimeSpan? ttl = null)
    {
        long now = Time.UtcNow.ToUnixTimeSeconds();
        // Zero marks an entry without expiry. The cast drops fractions: a ttl of 1.9 seconds saved
        // at 1000 expires at 1001.
        long expiry = ttl is { } lifetime ? now + (long)lifetime.TotalSeconds : 0;
        OnDisk(key, () => Device.Store.Save(
            key, new CacheBox<T> { savedAtUnix = now, expiresAtUnix = expiry, data = data }, FormatOf<T>()));
    }

    public static T LoadCacheBox<T>(string key, T defaultValue)
    {
        // A box whose data is null counts as missing. An int cannot be null, so a stored index of
        // 0 is still found.
        if (!Device.Store.Exists(key) || Device.Store.Load(key, FormatOf<T>()) is not { data: { } data } box)
        {
            MyDebug.Log("CacheBox not found: " + key);
            return defaultValue;
        }
        // The entry holds through its last second: with an expiry of 1001 it is returned at 1001
        // and dropped at 1002.
        if (box.expiresAtUnix <= 0 || box.expiresAtUnix >= Time.UtcNow.ToUnixTimeSeconds())
        {
            MyDebug.Log("CacheBox found: " + key);
            return data;
        }

        // If the delete fails, the default is still returned, and the next load finds the entry
        // expired and tries again.
        OnDisk(key, () => Device.Store.Delete(key));
        MyDebug.Log("CacheBox expired: " + key);
        return defaultValue;
    }

    /// <summary>
    /// Other exceptions, such as one from serialization, still reach the caller.
    /// </summary>
    private static void OnDisk(string key, Action work)
    {
        try
        {
            work();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            MyDebug.LogWarning($"CacheBox not kept: {key}: {error.Message}");
        }
    }

    private static string ProblemIdsKey(string genre, string rankUnit, int rankValue) =>
        Invariant($"cache_problemIds_{genre}_{rankUnit}_{rankValue}");

    private static string SolvedNaviIndexKey(string genre, string rankUnit, int rankValue, int filterStarCount) =>
        Invariant($"cache_solvedNaviIndex_{genre}_{rankUnit}_{rankValue}_{filterStarCount}");

    /// <summary>
    /// A new T needs metadata for its CacheBox in CacheJsonContext. Without it GetTypeInfo throws,
    /// and OnDisk does not catch that.
    /// </summary>
    private static JsonTypeInfo<CacheBox<T>> FormatOf<T>() =>
        (JsonTypeInfo<CacheBox<T>>)CacheJsonContext.Default.Options.GetTypeInfo(typeof(CacheBox<T>));
}
