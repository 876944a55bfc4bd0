namespace Tessaly.Platform;

/// <summary>
/// A child of a <see cref="StateMachine"/>, named after its class unless told otherwise. Its entry step is
/// <see cref="Node.OnEnable"/> and its exit step <see cref="Node.OnDisable"/>; widgets below it show while it is current.
/// </summary>
public class State : Widget
{
    public State() => Active = false;

    public void ChangeState(string name) => (Parent as StateMachine)?.ChangeState(name);
}
