/*
 * Follows the player through the lobby: the greetings at the start, the highlighted tab, the back
 * key, and the way into a new or an unfinished game. Most of the tests use the shared game of
 * MenuTest, and the one on greetings launches its own because consent must be set up before.
 * InitManager's stack of screen names decides what the lobby reopens, so several tests fill it or
 * check that it is empty.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Rules;
using Tessaly.Rules.Files;
using Tessaly.Shell.Lobby;
using Tessaly.Tests.Rules;

namespace Tessaly.Tests.Shell;

public sealed class LobbyTests : MenuTest
{
    private string UnfinishedGame => Path.Combine(World.Folder, InitManager.SAVE_FILE);

    [Fact]
    public void ANewPlayerGetsOneGreetingAtATimeAndEachVersionNoteOnce()
    {
        World.AsksConsent = true;
        using (var first = World.Launch())
        {
            var welcome = first.UntilPopup("welcome_join", "10,000");
            // A further second gives any other window time to appear, so that the list proves the
            // welcome stands alone.
            first.Pass(1);
            Assert.Equal([welcome], first.Popups);

            first.PressBack();
            var notes = first.UntilPopup("ver_2.0.4");
            Assert.StartsWith("\n<2.0.4>\n", notes.msgText.PlainText);
            // Each note is headed by its version in angle brackets, so 18 opening brackets mean 18
            // notes in one window.
            Assert.Equal(18, notes.msgText.PlainText.Count(letter => letter == '<'));
            first.Pass(1);
            Assert.Equal([notes], first.Popups);

            first.PressBack();
            first.AnswerConsent("allow");
            Assert.False(first.App.QuitRequested);
            // Emptying this one mark makes its note unread again; the second launch must then show
            // that note by itself, and no welcome.
            SaveData.VER_AND_1_1_9 = "";
            SaveData.SaveOption();
        }

        using var second = World.Launch();
        Assert.Equal($"\n<1.1.9>\n{Words.Of("ver_1.1.9")}\n\n", second.UntilPopup("ver_1.1.9").msgText.Text);
        Assert.False(second.Shows("Welcome"));
    }

    [Fact]
    public void TheHighlightAndTheBackKeyFollowEveryScreen()
    {
        (string Click, string State, string Tab)[] routes =
        [
            ("new_game", "NewGameState", "tab_play"),
            ("tab_problems", "TsumegoMenuState", "tab_problems"),
            ("tab_shop", "ShopState", "tab_shop"),
            ("tab_games", "GameRecordState", "tab_games"),
            ("tab_more", "ViewMoreState", "tab_more"),
        ];
        foreach (var (click, state, tab) in routes)
        {
            Game.Click(click);
            // A modal window would take the back key in place of the screen, so it has to be gone
            // first.
            Game.Until(() => Scenes.Find<Modal>() is null);
            Assert.Equal((state, tab), (Game.MenuState, SelectedTab));
            Game.PressBack();
            Assert.Equal(("LobbyState", "tab_play"), (Game.MenuState, SelectedTab));
        }

        // Help lies one level below the More page: the first press returns to that page, the
        // second to the lobby, and the third asks to quit.
        Game.OpenTab("more");
        Game.Click("help");
        Assert.Equal(("HelpState", "tab_more"), (Game.MenuState, SelectedTab));
        Game.PressBack();
        Assert.Equal("ViewMoreState", Game.MenuState);
        Game.PressBack();
        Assert.False(Game.App.QuitRequested);
        Game.PressBack();
        Assert.True(Game.App.QuitRequested);
    }

    [Fact]
    public void TheLobbyReopensTheScreenThatWasLeftAndItsTabForgetsTheRest()
    {
        // The lobby reopens the name pushed last. Closing that screen empties the whole stack, so
        // the shop beneath it does not come up next.
        Game.Run(() => InitManager.PrevLobbySceneStateStack.Push("ShopState"));
        Game.Run(() => InitManager.PrevLobbySceneStateStack.Push("GameRecordState"));
        ReturnToLobby();
        Assert.Equal(("GameRecordState", "tab_games"), (Game.MenuState, SelectedTab));

        Game.Click("CloseButton");
        Assert.Equal(("LobbyState", "tab_play"), (Game.MenuState, SelectedTab));
        Assert.Empty(InitManager.PrevLobbySceneStateStack);
    }

    [Fact]
    public void ContinueHandsOverTheUnfinishedGameAndIsGoneWithIt()
    {
        TestGames.Finished().save(UnfinishedGame);
        Game.ContinueGame();
        Assert.Equal((GAME_MODE.LOAD_GAME, 9), (Rule.Instance.gameMode, Rule.Instance.lineCnt));
        // Nine is the number of recorded moves here, and by coincidence also the board size above.
        Assert.Equal(9, InitManager.Instance.LoadedGame!.recordList.Count);

        File.Delete(UnfinishedGame);
        ReturnToLobby();
        Assert.False(Game.Shows(Words.Of("load_game")));
        Assert.False(Game.Shows(Words.Of("load_game_info")));
    }

    [Fact]
    public void NewGameAndContinueWaitForALogon()
    {
        TestGames.Finished().save(UnfinishedGame);
        var link = Game.Link;
        // Fetched while connected, so that the handlers can be called directly once the buttons
        // are covered.
        var lobby = Scenes.Find<LobbyManager>()!;
        World.StopServer();
        Game.Until(() => !link.hasLogon());

        // The disconnect window covers the buttons, but it goes a moment before the server's greeting comes.
        Game.Run(lobby.OnClickNewGameButton);
        Game.Run(lobby.OnClickLoadGameButton);
        Game.Pass(1);
        Assert.Equal((InitManager.LOBBY_SCENE, "LobbyState"), (Scenes.Current, Game.MenuState));
        // An early click must not leave a screen name behind either, or the lobby would later
        // reopen the wrong one.
        Assert.Empty(InitManager.PrevLobbySceneStateStack);

        World.StartServer();
        Game.ClickText("reconnect");
        Game.UntilLogon().ContinueGame();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnfinishedGameThatCannotBeReadIsReported(bool damaged)
    {
        // Text that is no record stays on the disk and is offered again after the failure. A
        // readable record without moves is deleted instead, and its button goes with it. The flag
        // therefore gives the expected answer for both the file and the button.
        if (damaged)
            File.WriteAllText(UnfinishedGame, "not a game");
        else
            RecordFile.Save(UnfinishedGame, new GameMeta());

        Game.Click("load_game");
        Game.UntilPopup("load_game_fail");
        Game.DismissPopups();

        Assert.Equal("LobbyState", Game.MenuState);
        Assert.Empty(InitManager.PrevLobbySceneStateStack);
        Assert.Equal(damaged, File.Exists(UnfinishedGame));
        Assert.Equal(damaged, Game.Shows(Words.Of("load_game")));
    }
}
