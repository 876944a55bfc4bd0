/*
 * Checks that closing an advert early leaves the balance at 10,000, that watching one to its end
 * adds 400, and that the 10,400 is still there after a restart.
 */
using Tessaly.Foundation.Localization;

namespace Tessaly.Tests.Shell;

public sealed class ShopTests : MenuTest
{
    [Fact]
    public void OnlyAnAdvertWatchedToItsEndRaisesTheBalance()
    {
        Game.OpenTab("shop");
        Game.Pass(1);
        Game.Click(Words.Format("shop_ad_info", 400));
        Game.CloseAdvertEarly();
        Game.Pass(1);
        Assert.Contains("10,000", Game.VisibleTexts());

        Game.Click("RewardAdButton");
        Game.WatchAdvert();
        Game.UntilPopup("ok_reward");
        Assert.Contains("10,400", Game.VisibleTexts());

        Restart();
        Assert.Contains("10,400", Game.VisibleTexts());
    }
}
