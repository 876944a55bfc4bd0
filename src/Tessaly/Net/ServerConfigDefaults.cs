/*
 * Completes a received configuration in place, changing the caller's own object. FillDefaults
 * passes settings to one of two Fill overloads, which replace a short array or a zero number, and
 * leaves the advert settings to FillAdverts, which brings their arrays to one length through
 * PerSource.
 */
using Tessaly.Wire;

namespace Tessaly.Net;

/// <summary>What the game assumes where the server's configuration is absent, too short or zero.</summary>
public static class ServerConfigDefaults
{
    private const int AdvertSources = 2;

    public static void FillDefaults(this ServerConfig config)
    {
        // Comes first, because the levels below copy six entries from this array, and the range
        // would throw on a shorter one.
        Fill(ref config.gameSubLevel1, [500, 250, 120, 60, 30, 10]);
        Fill(ref config.gameSubLevel2, config.gameSubLevel1[..6]);
        Fill(ref config.gameSubLevel3, config.gameSubLevel1[..6]);
        Fill(ref config.gameSubLevel4, config.gameSubLevel1[..6]);
        Fill(ref config.gameSubLevel5, config.gameSubLevel1[..6]);
        Fill(ref config.gameSubLevel6, config.gameSubLevel1[..6]);
        Fill(ref config.goldForAd, 10);
        Fill(ref config.gameGold, 400);
        Fill(ref config.goldRatePerLine, [0.35, 0.45, 0.55, 0.65, 0.85, 0.95, 1.0]);
        Fill(ref config.countBound, 0.5f);
        Fill(ref config.maxTime, 60);
        FillAdverts(config.adc);
        Fill(ref config.earlyGameGold, 110);
        Fill(ref config.earlyGameMaxStones, 50);
        Fill(ref config.boardLineThickness, [3, 3]);
    }

    /// <summary>One entry for each advert source; those that were not sent are off.</summary>
    internal static T[] PerSource<T>(T[] sent)
    {
        // Cuts a longer array and pads a shorter one with default values: [5] becomes [5, 0].
        Array.Resize(ref sent, AdvertSources);
        return sent;
    }

    private static void FillAdverts(AdConfig adc)
    {
        // Read before initAnd is resized, since its length is 2 afterwards. An empty initAnd
        // empties the arrays given to Complete, whatever was sent in them; testMode keeps its
        // values.
        bool allOff = adc.initAnd.Length == 0;
        T[] Complete<T>(T[] sent) => PerSource(allOff ? [] : sent);

        adc.initAnd = Complete(adc.initAnd);
        adc.initIos = Complete(adc.initIos);
        adc.initAndBanner = Complete(adc.initAndBanner);
        adc.initIosBanner = Complete(adc.initIosBanner);
        adc.initAndInter = Complete(adc.initAndInter);
        adc.initIosInter = Complete(adc.initIosInter);
        adc.initAndReward = Complete(adc.initAndReward);
        adc.initIosReward = Complete(adc.initIosReward);
        adc.limitCntDay = Complete(adc.limitCntDay);
        adc.limitIosCntDay = Complete(adc.limitIosCntDay);
        adc.testMode = PerSource(adc.testMode);
        Fill(ref adc.limitSec, 60);
        Fill(ref adc.limitCntSec, 3);
    }

    /// <summary>
    /// Replaces the whole array, not single entries: against seven defaults, five sent values are
    /// all dropped, while eight are all kept.
    /// </summary>
    private static void Fill<T>(ref T[] values, T[] defaults)
    {
        if (values.Length < defaults.Length)
            values = defaults;
    }

    /// <summary>
    /// A zero that was sent counts as absent too; a negative number stays.
    /// </summary>
    private static void Fill<T>(ref T value, T defaultValue)
        where T : INumber<T>
    {
        if (T.IsZero(value))
            value = defaultValue;
    }
}
