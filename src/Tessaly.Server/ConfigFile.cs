/*
 * Builds the server's configuration at start. Without a path the defaults are returned as they
 * are. With one, the defaults are turned into a JSON tree, the operator's file is merged into that
 * tree, and the result is read back as a typed object. Its engine pairs are then checked and some
 * zero limits replaced. A file that is missing, malformed or of the wrong shape ends in a
 * ServerStartException that names the path.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessaly.Wire;

namespace Tessaly.Server;

/// <summary>The configuration sent to players: the defaults, with the operator's file laid over them.</summary>
internal static class ConfigFile
{
    public static ServerConfig Load(string? path)
    {
        if (path is null)
            return Defaults();

        try
        {
            var merged = JsonNode.Parse(WireJson.Write(Defaults()))!.AsObject();
            // An array, a number or a bare null parses but is no object, so the cast gives null
            // and the next line throws into the catch below.
            var overlay = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            LayOver(merged, overlay ?? throw new JsonException("It must hold one JSON object."));

            var config = WireJson.Read<ServerConfig>(merged.ToJsonString())!;
            CheckEnginePairs(config.katago);

            // The game reads a zero as "use my default", so the limits checked here have to as well.
            if (config.goldForAd == 0)
                config.goldForAd = 10;
            if (config.maxTime == 0)
                config.maxTime = 60;
            if (config.adc.limitSec == 0)
                config.adc.limitSec = 60;
            if (config.adc.limitCntSec == 0)
                config.adc.limitCntSec = 3;
            return config;
        }
        catch (Exception error) when (error is JsonException or IOException or ArgumentException)
        {
            throw new ServerStartException($"TESSALY_SERVER_CONFIG ({path}) cannot be used: {error.Message}", error);
        }
    }

    /// <summary>
    /// Changes target in place. Objects merge name by name, while arrays, plain values and nulls
    /// replace what was there: {"adc":{"limitSec":30}} keeps the rest of adc, but
    /// {"goldRatePerLine":[0.5]} leaves one rate, not seven.
    /// </summary>
    private static void LayOver(JsonObject target, JsonObject overlay)
    {
        foreach (var (name, value) in overlay)
        {
            // The clone is needed because a JsonNode can have only one parent, and value still
            // belongs to overlay.
            if (value is JsonObject inner && target[name] is JsonObject existing)
                LayOver(existing, inner);
            else
                target[name] = value?.DeepClone();
        }
    }

    // The game pastes these values into its queries as they stand; one that is not JSON would spoil every query.
    private static void CheckEnginePairs(string[] pairs)
    {
        // Names sit at even places and values at odd ones, so ["a", "1", "b", "x"] fails at "x".
        // The parse result is dropped; its JsonException is what Load catches.
        for (var i = 1; i < pairs.Length; i += 2)
            JsonNode.Parse(pairs[i]);
    }

    private static ServerConfig Defaults() => new()
    {
        goldForAd = 400,
        goldForVariation = -1,
        gameGold = 400,
        earlyGameGold = 110,
        earlyGameMaxStones = 50,
        goldRatePerLine = [0.35, 0.45, 0.55, 0.65, 0.85, 0.95, 1.0],
        gameSubLevel1 = Visits(),
        gameSubLevel2 = Visits(),
        gameSubLevel3 = Visits(),
        gameSubLevel4 = Visits(),
        gameSubLevel5 = Visits(),
        gameSubLevel6 = Visits(),
        maxTime = 60,
        countBound = 0.5f,
        boardLineThickness = [1, 2],
        cache = new Cache { problemIds = "1h", rankDefinition = "5h" },
        appVersion = new AppVersion
        {
            androidRecommendedVersion = "1.0.0",
            androidRequiredVersion = "1.0.0",
            iosRecommendedVersion = "1.0.0",
            iosRequiredVersion = "1.0.0",
        },
        adc = new AdConfig
        {
            initAnd = [true, true],
            initIos = [true, true],
            initAndReward = [true, true],
            initIosReward = [true, true],
            initAndBanner = [false, false],
            initIosBanner = [false, false],
            initAndInter = [false, false],
            initIosInter = [false, false],
            testMode = [false, false],
            limitCntDay = [50, 50],
            limitIosCntDay = [50, 50],
            limitSec = 60,
            limitCntSec = 3,
        },
    };

    /// <summary>
    /// A new array on each call, so the six levels share none.
    /// </summary>
    private static int[] Visits() => [500, 250, 120, 60, 30, 10];
}
