/*
 * Checks how AdsControl reads and rewrites the advert window, which is stored as a start in
 * seconds since midnight, a dash and a count. Each test has Prepare set the clock and store a
 * string, runs one call inside the game and compares the string left in the preferences. The
 * decimal comma is set before the game launches and undone in Dispose, so a number written in the
 * current culture would show up as a wrong string.
 */
using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Services.Adverts;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Services;

/// <summary>The stored window of three adverts in sixty seconds, in a culture that writes a decimal comma.</summary>
public sealed class RateWindowTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TestGame game;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public RateWindowTests()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        (comma.NumberFormat.NumberDecimalSeparator, comma.NumberFormat.NumberGroupSeparator) = (",", ".");
        CultureInfo.CurrentCulture = comma;
        game = world.Launch().EnterLobby();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        game.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// At 130 a full window from 100.5 has 30.5 seconds to run, told as 30; at 160 one from 100 is
    /// over and becomes 160-0. A start later than the clock, 86390 against 5.25, belongs to the day
    /// before and is replaced too.
    /// </summary>
    [Theory]
    [InlineData("100-2", 130, null, "100-2")]
    [InlineData("100.5-3", 130, 30, "100.5-3")]
    [InlineData("100-3", 160, null, "160-0")]
    [InlineData("86390-3", 5.25, null, "5.25-0")]
    [InlineData("100-3-3", 130, null, "100-3-3")]
    [InlineData("100-many", 130, null, "100-many")]
    public void TheCheckRefusesOnlyInAFullWindow(string stored, double now, int? secondsLeft, string storedAfter)
    {
        Prepare(stored, now);

        game.Run(() => Assert.Equal(secondsLeft is null, AdsControl.CheckLimitAd()));

        Assert.Equal(
            secondsLeft is null ? null : Words.Format("next_try_ad", secondsLeft),
            game.Popups.SingleOrDefault()?.msgText.Text);
        Assert.Equal(storedAfter, Device.Preferences.GetString(nameof(SaveData.LimitAdControl)));
    }

    /// <summary>
    /// Counting keeps the start however old it is. The tiny start must be written out, because
    /// 5E-05 would bring a second dash into the string.
    /// </summary>
    [Theory]
    [InlineData("", 0.00005, "0.00005-1")]
    [InlineData("43200.5-2", 50000, "43200.5-3")]
    [InlineData("noon-2", 50000, "")]
    [InlineData("1-2-3", 50000, "1-2-3")]
    public void CountingOpensOrAdvancesTheWindow(string stored, double now, string storedAfter)
    {
        Prepare(stored, now);

        game.Run(AdsControl.IncWatchingAdCount);

        Assert.Equal(storedAfter, Device.Preferences.GetString(nameof(SaveData.LimitAdControl)));
    }

    private void Prepare(string stored, double secondsSinceMidnight)
    {
        // The next day's midnight keeps the clock from going backwards, even for 5.25 seconds past
        // it.
        var midnight = new DateTimeOffset(world.Clock.GetUtcNow().Date.AddDays(1), TimeSpan.Zero);
        world.Clock.SetUtcNow(midnight.AddTicks((long)Math.Round(secondsSinceMidnight * TimeSpan.TicksPerSecond)));
        SaveData.LimitAdControl = stored;
        SaveData.SaveOption();
    }
}
