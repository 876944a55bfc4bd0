/*
 * Works through the More page: the choice of language, help and licences, the outside links, the
 * version notes and the linking of a player profile. Each test opens the page through its tab and
 * reads the texts, windows or requested addresses that follow. The language and linking tests also
 * restart the game, to see that the result was kept.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;

namespace Tessaly.Tests.Shell;

public sealed class MorePageTests : MenuTest
{
    [Fact]
    public void AChosenLanguageIsInForceFromTheNextSceneOn()
    {
        // Set before the first use of Game, which launches it. French is not among the languages
        // offered, so the game starts in English.
        World.Locale = "fr-FR";
        Game.OpenTab("more");
        Assert.Equal("English", Dropdown("language").Text);

        (string Option, string NewGame)[] languages =
            [("English", "New game"), ("한국어", "새 대국"), ("简体中文", "新对局"), ("繁體中文", "新對局"), ("日本語", "新規対局")];
        foreach (var (option, newGame) in languages)
        {
            // Taken before the choice, since the old wording must still be on the screen until the
            // lobby scene is loaded again. For Korean, for instance, it is "New game" until
            // ReturnToLobby and "새 대국" after it.
            string before = Words.Of("new_game");
            Game.OpenTab("more");
            Game.Choose("language", option);
            Game.UntilPopup("lang_changed_info");
            Game.DismissPopups();
            Game.OpenTab("play");
            Assert.Contains(before, Game.VisibleTexts());

            ReturnToLobby();
            Assert.Contains(newGame, Game.VisibleTexts());
        }

        Restart();
        Game.OpenTab("more");
        Assert.Equal("日本語", Dropdown("language").Text);
    }

    [Fact]
    public void HelpTurnsThroughSixPagesAndKeepsItsPlace()
    {
        Game.OpenTab("more");
        Game.Click("help");
        Assert.False(CanPress("previous"));
        // Five pages are turned in the loop, which ends on the sixth, about handicaps. That page
        // is checked only after closing and reopening help, which proves that the place was kept.
        string[] pages =
            ["about_game_content", "how_game_content", "how_game_content2", "how_game_content3", "how_game_content4"];
        foreach (string page in pages)
        {
            // The asterisks in the stored text are not part of what is displayed, so they are
            // taken out before comparing.
            Assert.Contains(Words.Of("help_" + page).Replace("*", ""), Game.VisibleTexts());
            Game.Click("next");
        }
        Assert.False(CanPress("next"));

        Game.Click("CloseButton");
        Game.Click("help");
        Assert.Contains(Words.Of("help_handicap_content").Replace("*", ""), Game.VisibleTexts());
        Game.Click("open_license");
        string notices = Assert.Single(Game.Popups).msgText.Text;
        string[] owed =
        [
            "KataGo\n\nCopyright 2025 David J Wu", "Sam Lantinga", "ppy Pty Ltd", "Xamarin", "Google Inc.", "HeroWong",
            "GNU General Public License", "gnu.org/software/gnugo", "SQLite", "public domain",
        ];
        Assert.All(owed, notice => Assert.Contains(notice, notices));
    }

    [Fact]
    public void TheEntriesOpenTheirLinksAndAllVersionNotes()
    {
        Game.OpenTab("more");
        Game.Click("rate_app");
        Game.Click("contact_us");
        Assert.Collection(
            Game.Device.RequestedUrls,
            url => Assert.StartsWith("market://", url),
            url => Assert.StartsWith("mailto:?subject=A%20question", url));

        Game.Click("change_history");
        // Finding the newest and an old note in the same window shows that all of them are put
        // into one.
        Assert.Same(Game.UntilPopup("ver_2.0.4"), Game.UntilPopup("ver_1.0.13"));
    }

    [Fact]
    public void AProfileCountsAsLinkedOnlyOnceTheServerHasTheLink()
    {
        PressLink();
        Game.ClickText("cancel");
        Game.UntilPopup("failed_linked_with_google_play_games");
        Game.DismissPopups();

        PressLink();
        // Kept from before the server stops, because its button is then pressed by a direct call.
        var dialogue = (PopupWindow)Game.UntilPopup("sign_in_message");
        World.StopServer();
        Game.Until(() => !ConnManager.Instance.hasLogon());
        Game.Run(dialogue.OnClickAction1Button);
        // The profile is signed in by now, but the server has not heard of the link, so this may
        // not count as linked.
        Game.UntilPopup("success_linked_with_google_play_games_but_failed_register_link");

        Game.PressBack();
        World.StartServer();
        Game.ClickText("reconnect");
        Game.UntilLogon().DismissPopups();
        // Signed in already, the player gets no second dialogue: this press registers the link,
        // and the one after it finds it done.
        PressLink();
        Game.UntilPopup("success_linked_with_google_play_games");
        Game.DismissPopups();
        PressLink();
        Game.UntilPopup("already_linked_with_google_play_games");

        Restart();
        PressLink();
        Game.UntilPopup("already_linked_with_google_play_games");
    }

    private void PressLink()
    {
        Game.OpenTab("more");
        Game.Click("link_account");
    }
}
