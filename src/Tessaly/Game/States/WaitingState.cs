using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>Waits for the answer to a query or a count. Without a usable one it returns to the state before.</summary>
public abstract class WaitingState : GameState
{
    /// <summary>False once the answer has come.</summary>
    public bool IsWaiting { get; private set; }

    public sealed override bool OnRecv(KatagoPacket packet)
    {
        if (!IsWaiting)
            return false;

        if (packet.error is null && CanUse(packet))
        {
            IsWaiting = false;
            Use(packet);
        }
        else
        {
            OnFailure(packet);
        }
        return true;
    }

    protected virtual bool CanUse(KatagoPacket packet) => true;

    protected abstract void Use(KatagoPacket packet);

    protected virtual void OnFailure(KatagoPacket packet)
    {
        Manager.ReturnToPushedState();
        Manager.ShowEngineError(packet);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        IsWaiting = true;
    }
}
