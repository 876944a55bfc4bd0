using Tessaly.Boards;

namespace Tessaly.Game;

/// <summary>The game screen and the controller that runs it.</summary>
public sealed class GameScene : Widget
{
    public GameScene()
    {
        var manager = new GameManager(new Board());

        // The controls come first, so that they have started when the game fills them in.
        this.Holding(manager.controls, manager);
    }
}
