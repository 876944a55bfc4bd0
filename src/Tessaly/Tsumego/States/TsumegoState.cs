/*
 * Logs when a phase starts and ends and runs its Enter on the start; Controller needs the state's
 * parent to be a TsumegoGameManager.
 */
namespace Tessaly.Tsumego.States;

/// <summary>One phase of an attempt at a problem.</summary>
public abstract class TsumegoState : State
{
    protected TsumegoGameManager Controller => (TsumegoGameManager)Parent!;

    protected abstract void Enter();

    protected sealed override void OnEnable()
    {
        MyDebug.Log($"[TsumegoGame] [{Name}] OnEnable");
        Enter();
    }

    protected sealed override void OnDisable() => MyDebug.Log($"[TsumegoGame] [{Name}] OnDisable");
}
