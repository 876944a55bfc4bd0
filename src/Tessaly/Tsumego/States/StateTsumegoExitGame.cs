using Tessaly.Foundation;

namespace Tessaly.Tsumego.States;

/// <summary>Leaves for the lobby, which the rank menu has already asked to reopen it.</summary>
public sealed class StateTsumegoExitGame : TsumegoState
{
    protected override void Enter() => Scenes.Load(InitManager.LOBBY_SCENE);
}
