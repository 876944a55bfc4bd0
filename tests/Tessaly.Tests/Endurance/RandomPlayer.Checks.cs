using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Game;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Tsumego;

namespace Tessaly.Tests.Endurance;

// What must hold, whatever was done.
internal sealed partial class RandomPlayer
{
    private static readonly string[] WaysHome =
        ["Action1Button", "ExitButton", "leave", "exit", "fake_play", "find_best_drop_variation", "tab_play"];

    private bool IsHome =>
        game.MenuState == InitManager.STATE_LOBBY_STATE && !Scenes.IsLoading
        && Scenes.Find<Modal>() is null && game.Link.hasLogon();

    private void CheckBoard()
    {
        if (game.State is not null)
            game.AssertInStep();
        if (TsumegoGameManager.Instance?.SgfProblemSession is not null)
            game.AssertProblemBoardShowsPosition();
    }

    private void CheckBalance() => game.Until(
        () => !game.Link.hasLogon()
            || world.AskDatabase("SELECT gold FROM players").Single() == $"{UserCloudData.Instance.gold}",
        "the balances agree");

    /// <summary>
    /// From wherever the player is, the obvious buttons lead back to the lobby, and every file there loads.
    /// </summary>
    private void GoHomeAndCheckFiles()
    {
        if (world.Server is null)
            world.StartServer();
        engine.Die(0);
        for (int attempt = 0; !IsHome; attempt++)
        {
            Assert.True(attempt < 80, "There is no way on from: " + string.Join(" | ", game.VisibleTexts()));
            StepHome();
            LetTimePass(0.6);
            RelaunchIfQuit();
        }

        Assert.Equal(1, Time.Scale);
        Assert.All(Directory.GetFiles(world.Folder, "*.dat"), file => Assert.NotNull(GameInfo.load(file)));
        Assert.All(Directory.GetFiles(world.Folder, "*.meta"), file => Assert.IsType<GameMeta>(Helper.LoadObject(file)));
    }

    private void StepHome()
    {
        var reachable = game.ReachableControls().ToList();
        if (WaysHome.SelectMany(name => reachable.Where(control => control.Name == name)).FirstOrDefault() is { } way)
        {
            Note("home by " + way.Name);
            game.Click(way);
        }
        else if (Scenes.Find<Modal>() is not null)
        {
            game.PressBack();
        }
        else if (game.State == GameManager.STATE_PRE_STONE)
        {
            // Five opening stones that were declined are asked about again only when the last is played anew.
            if (game.Controls.playNaviSlider.Value == 4)
                game.Click("PrevButton");
            ClickBoard(Scenes.Find<BoardView>()!);
        }
        else
        {
            // Nothing is offered while the engine or the server has the word.
            string place = Place;
            game.Until(() => Place != place || Scenes.IsLoading || Scenes.Find<Modal>() is not null
                || game.ReachableControls().Any(control => WaysHome.Contains(control.Name)), "a way on is offered");
        }
    }
}
