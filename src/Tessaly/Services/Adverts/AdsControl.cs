using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Net;

namespace Tessaly.Services.Adverts;

/// <summary>The limits on rewarded adverts: so many a day from each source, and so many within a short window.</summary>
public static class AdsControl
{
    private static double SecondsSinceMidnight => Time.Now.TimeOfDay.TotalSeconds;

    /// <summary>Whether a rewarded advert may start now. If not, the player is told why.</summary>
    public static bool CheckLimitAd()
    {
        SaveData.LoadOption();
        if (ProxyAds.Instance.findAvailableReward() == ProxyAds.SOURCE.MAX)
        {
            PopupFactory.ShowMessage(Words.Of("next_try_day_ad"));
            return false;
        }
        if (RateWindow.Parse(SaveData.LimitAdControl) is not { } window)
            return true;

        var limits = GlobalServerConfig.Instance.config.adc;
        double now = SecondsSinceMidnight;

        // A start that lies ahead was yesterday's.
        if (window.Start <= now && now - window.Start < limits.limitSec)
        {
            if (window.Count < limits.limitCntSec)
                return true;
            PopupFactory.ShowMessage(Words.Format("next_try_ad", (int)(window.Start - now + limits.limitSec)));
            return false;
        }
        Store(new RateWindow(now, 0).ToString());
        return true;
    }

    /// <summary>Counts one advert in the window; the first one opens it.</summary>
    public static void IncWatchingAdCount()
    {
        SaveData.LoadOption();
        string? stored = SaveData.LimitAdControl;
        if (stored == "")
            Store(new RateWindow(SecondsSinceMidnight, 1).ToString());
        else if (RateWindow.Parse(stored) is { } window)
            Store((window with { Count = window.Count + 1 }).ToString());
        else
            Store(stored is null || stored.Split('-').Length == 2 ? "" : stored);
    }

    private static void Store(string window)
    {
        SaveData.LimitAdControl = window;
        SaveData.SaveOption();
    }

    /// <summary>Stored as "43200.5-2": its start in seconds since midnight, and the adverts counted in it.</summary>
    private readonly record struct RateWindow(double Start, int Count)
    {
        public static RateWindow? Parse(string? text) =>
            text?.Split('-') is [var first, var second]
            && double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double start)
            && int.TryParse(second, CultureInfo.InvariantCulture, out int count)
                ? new RateWindow(start, count)
                : null;

        // Just after midnight the default format would write an exponent, whose sign reads as a second separator.
        public override string ToString() => FormattableString.Invariant($"{Start:0.#######}-{Count}");
    }
}
