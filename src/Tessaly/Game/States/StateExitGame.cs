namespace Tessaly.Game.States;

/// <summary>Leaves for the lobby. An unfinished game is already saved.</summary>
public sealed class StateExitGame : GameState
{
    protected override void OnEnable()
    {
        Manager.RunPlayerGameTimeCheck(enable: false, checkCountDown: false);
        Manager.GameQuit();
    }
}
