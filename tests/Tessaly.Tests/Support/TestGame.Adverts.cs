using Tessaly.Services.Adverts.Local;

namespace Tessaly.Tests.Support;

// What a player does with adverts.
public sealed partial class TestGame
{
    /// <summary>The full-screen advert, if one is shown.</summary>
    public AdvertPanel? Advert => Scenes.Find<AdvertPanel>();

    /// <param name="answerKey">"allow" or "deny".</param>
    public void AnswerConsent(string answerKey)
    {
        ClickText(answerKey);
        Until(() => Scenes.Find(LocalConsent.FormName) is null);
    }

    /// <summary>Watches the rewarded advert that is opening to its end, and collects the reward.</summary>
    public void WatchAdvert()
    {
        Until(() => Advert is not null);
        ClickText("ad_collect");
    }

    public void CloseAdvertEarly() => ClickText("ad_close_early");
}
