namespace Tessaly.Foundation.Screens;

/// <summary>Names objects that are to be hidden before a scene's first frame.</summary>
public sealed class EarlyChildDisabler : Node
{
    public List<Node> toDisableChildObjects { get; } = [];
}

/// <summary>Hides, when it is created, the objects of the <see cref="EarlyChildDisabler"/> beside it.</summary>
public sealed class EarlyChildDisablerInit : Node
{
    public EarlyChildDisabler? earlyChildDisabler { get; private set; }

    protected override void OnCreate()
    {
        earlyChildDisabler = Parent?.Children.OfType<EarlyChildDisabler>().FirstOrDefault();
        earlyChildDisabler?.toDisableChildObjects.ForEach(node => node.Active = false);
    }
}
