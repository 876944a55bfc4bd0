using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Services.Adverts;
using Tessaly.Wire;

namespace Tessaly.Services.Gold;

/// <summary>How the game advances the day's advert counts.</summary>
public static class RewardAdCounting
{
    /// <summary>Counts the advert just watched in the running counts <paramref name="cur"/>, and copies them.</summary>
    public static void SetCount(this RewardAd record, RewardAd cur)
    {
        SaveData.LoadOption();
        string today = Helper.GetCurrentDate(RewardAd.DateFormat);
        Array.Resize(ref cur.cnt, (int)ProxyAds.SOURCE.MAX);
        if (cur.date != today)
        {
            record.date = cur.date = today;
            Array.Clear(cur.cnt);
        }

        // The option is -1 until a source has been recorded.
        int source = SaveData.CurrentRewardSource;
        cur.cnt[source >= 0 && source < cur.cnt.Length ? source : 0]++;
        record.cnt = [.. cur.cnt];
    }
}
