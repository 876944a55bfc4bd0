using Tessaly.Foundation;

namespace Tessaly.Shell.Menu;

/// <summary>The menu screens. It begins in the lobby, which may hand over to the screen to return to.</summary>
public sealed class MainMenuStateMachine : StateMachine
{
    public MainMenuStateMachine() => InitialState = InitManager.STATE_LOBBY_STATE;

    public static MainMenuStateMachine? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;
}
