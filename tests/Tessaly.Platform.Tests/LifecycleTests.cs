/*
 * Checks the order in which nodes, states, awaited steps and tweens run and end. Probe states
 * write each callback into the log that they share with the test, and the tests compare that log
 * as a whole, so a missing, extra or misplaced call fails. Nothing happens by itself: frames and
 * time advance only when a test calls Step, Pass, Await or a similar Host method.
 */
namespace Tessaly.Platform.Tests;

public class LifecycleTests : PlatformTest
{
    private readonly List<string> log = [];

    [Fact]
    public void ASceneIsCreatedWholeBeforeItIsEnabledAndEndsWhenTheNextLoads()
    {
        Scenes.Register("first", () => [new Probe("a", log) { new Probe("hidden", log).Hidden() }, new Probe("kept", log)]);
        Scenes.Register("second", () => []);

        Scenes.Load("first");
        Host.Step();
        // The hidden child is created with its scene but neither enabled nor started.
        Assert.Equal(["a create", "hidden create", "kept create", "a enable", "kept enable", "a start", "kept start"], log);

        log.Clear();
        Scenes.Find("kept")!.KeepAcrossScenes();
        Scenes.Load("second");
        Host.Step();
        // Children are destroyed before their parent. The hidden one is not disabled, as it never
        // was enabled, and the kept one receives no call.
        Assert.Equal(["a disable", "hidden destroy", "a destroy"], log);
        Assert.NotNull(Scenes.Find("kept"));
    }

    [Fact]
    public void AMachineExitsBeforeItEntersIgnoresReentryAndLetsAStatePassOn()
    {
        var machine = Root.Add(new StateMachine { InitialState = "a" }.Holding(
            new Probe("a", log).Hidden(),
            new Probe("b", log) { OnEntry = state => state.ChangeState("c") }.Hidden(),
            new Probe("c", log).Hidden()));
        // Drops the entries from creation and from entering the initial state.
        log.Clear();

        // Neither the current state nor an unknown name may cause a callback; only the third call
        // does, and b then passes on to c from within its own entry.
        machine.ChangeState("a");
        machine.ChangeState("nowhere");
        machine.ChangeState("b");

        Assert.Equal(["a disable", "b enable", "b disable", "c enable"], log);
        Assert.Equal("c", machine.CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangeMadeByAnExitStepOrAListenerLeavesOneStateActive(bool byExitStep)
    {
        var machine = Root.Add(new StateMachine { InitialState = "a" }.Holding(
            new Probe("a", log) { OnExit = byExitStep ? state => state.ChangeState("c") : null }.Hidden(),
            new Probe("b", log).Hidden(),
            new Probe("c", log).Hidden()));
        // The listener asks for c after each change, even one to c itself, and relies on re-entry
        // being ignored to come to rest.
        if (!byExitStep)
            machine.StateChanged += _ => machine.ChangeState("c");

        machine.ChangeState("b");

        Assert.Equal("c", machine.CurrentStateName);
        Assert.Equal("c", Assert.Single(machine.Children, state => state.Active).Name);
    }

    [Fact]
    public void StepsFollowTheTimeScaleAndEndWithTheirOwner()
    {
        var (stays, disabled, destroyed) = (Root.Add(new Node()), Root.Add(new Node()), Root.Add(new Node()));
        _ = After(stays.Seconds(1), "scaled");
        _ = After(stays.RealSeconds(1), "real");
        _ = After(disabled.RealSeconds(1), "disabled");
        _ = After(destroyed.RealSeconds(1), "destroyed");
        // Switching off for a moment is enough to end a pending step; switching on again does not
        // revive it.
        disabled.Active = false;
        disabled.Active = true;
        destroyed.Destroy();

        Time.Scale = 0;
        // Two seconds at scale 0 finish the real step and add nothing to the scaled one, which
        // therefore still needs its full second below.
        Host.Pass(2);
        Assert.Equal(["real"], log);

        Time.Scale = 1;
        Host.Pass(0.95);
        Assert.Equal(["real"], log);
        Host.Pass(0.05);
        Assert.Equal(["real", "scaled"], log);

        async Task After(Step step, string name)
        {
            await step;
            log.Add(name);
        }
    }

    [Fact]
    public void OutsideWorkResumesOnTheLoopButNotAfterItsOwnersEnd()
    {
        var (alive, gone) = (Root.Add(new Node()), Root.Add(new Node()));
        // Keeps continuations from running inside SetResult on the pool thread, so that the return
        // to the loop is left to WhileAlive.
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<int> abandoned = null!;
        Host.Run(() => abandoned = gone.WhileAlive(work.Task));
        gone.Destroy();

        int resumedOn = Host.Await(async () =>
        {
            _ = Task.Run(() => work.SetResult(1));
            await alive.WhileAlive(work.Task);
            return Environment.CurrentManagedThreadId;
        });
        // Gives the abandoned task a few frames in which it could wrongly resume.
        Host.Step(3);

        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        // A task whose owner is gone stays pending: it neither completes nor is cancelled.
        Assert.False(abandoned.IsCompleted);
    }

    [Fact]
    public void AFailingCallbackIsReportedAndTheFrameGoesOn()
    {
        Root.Add(new Button(onClick: () => throw new InvalidDataException()));
        Assert.Throws<InvalidDataException>(() => Host.Click(Root));

        Host.Run(() => Task.FromException(new FormatException()).Forget());
        Root.Add(new Probe("later", log));
        // The forgotten task's error comes out of the next step, yet the probe added after it must
        // still have started in that frame.
        Assert.Throws<FormatException>(() => Host.Step());
        Assert.Contains("later start", log);
    }

    [Fact]
    public void TweensEaseAndSequencesCallInTurn()
    {
        var widget = Root.Add(new Widget());
        widget.FadeIn(1);
        new Sequence(widget) { OnComplete = () => log.Add("done") }
            .AppendCall(() => log.Add("one")).AppendPause(0.4f).AppendCall(() => log.Add("two")).AppendPause(0.4f).Restart();

        Host.Pass(0.5);
        // Halfway through, the fade has eased out to 1 - 0.5^5 = 0.96875.
        Assert.Equal(1 - (1 / 32f), widget.Alpha, 0.001f);
        // The calls are due at 0 and 0.4 seconds and completion at 0.8, so the third entry is
        // missing at 0.5 and present at 1.1.
        Assert.Equal(["one", "two"], log);

        Host.Pass(0.6);
        Assert.Equal(1, widget.Alpha);
        Assert.Equal(["one", "two", "done"], log);
    }

    private sealed class Probe : State
    {
        private readonly List<string> log;

        public Probe(string name, List<string> log) => (Name, this.log, Active) = (name, log, true);

        public Action<State>? OnEntry { get; init; }

        public Action<State>? OnExit { get; init; }

        protected override void OnCreate() => log.Add($"{Name} create");

        protected override void OnEnable()
        {
            // Logged before the hook runs, so that a change of state made by the hook appears
            // after it.
            log.Add($"{Name} enable");
            OnEntry?.Invoke(this);
        }

        protected override void OnStart() => log.Add($"{Name} start");

        protected override void OnDisable()
        {
            log.Add($"{Name} disable");
            OnExit?.Invoke(this);
        }

        protected override void OnDestroy() => log.Add($"{Name} destroy");
    }
}
