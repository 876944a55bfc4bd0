using System.Globalization;

namespace Tessaly.Wire;

/// <summary>The rewarded adverts watched on one day.</summary>
public sealed class RewardAd
{
    public const string DateFormat = "yyyy-MM-dd";

    public string date = "";

    /// <summary>One count for each advert source.</summary>
    public int[] cnt = [0, 0];

    /// <summary>The record of a day on which nothing has been watched yet.</summary>
    public static RewardAd On(DateTimeOffset day) =>
        new() { date = day.ToString(DateFormat, CultureInfo.InvariantCulture) };
}
