namespace Tessaly.Platform;

/// <summary>Keeps one of its named <see cref="State"/> children active at a time.</summary>
public class StateMachine : Widget
{
    /// <summary>Raised with the new state's name just before its entry step.</summary>
    public event Action<string>? StateChanged;

    /// <summary>The state to enter when the machine is first enabled, if any.</summary>
    public string? InitialState { get; init; }

    public State? currentState { get; private set; }

    public string? CurrentStateName => currentState?.Name;

    /// <summary>Runs the current state's exit step, then the named one's entry step. Re-entry is ignored.</summary>
    public void ChangeState(string name)
    {
        var next = Children.OfType<State>().FirstOrDefault(state => state.Name == name);
        if (next is null)
        {
            Console.Error.WriteLine($"Warning: {Name} has no state \"{name}\".");
            return;
        }
        if (next == currentState)
            return;

        // The exit step or a listener may change the state in turn. That later change holds.
        var previous = currentState;
        previous?.Active = false;
        if (currentState != previous)
            return;
        currentState = next;
        StateChanged?.Invoke(name);
        next.Active = currentState == next;
    }

    protected override void OnEnable()
    {
        if (currentState is null && InitialState is not null)
            ChangeState(InitialState);
    }
}
