namespace Tessaly.Game.States;

/// <summary>Leaves for the lobby. An unfinished game is already saved, or tried again now if the disk refused it.</summary>
public sealed class StateExitGame : GameState
{
    protected override void OnEnable()
    {
        Manager.RunPlayerGameTimeCheck(enable: false, checkCountDown: false);
        UnsavedRecords.WriteWaiting();
        Manager.GameQuit();
    }
}
