namespace Tessaly.Foundation;

/// <summary>A named recipe for a window or a row.</summary>
public sealed class Template(string name, Func<Widget> build)
{
    /// <summary>A new copy, named after the template with "(Clone)" appended.</summary>
    public T Instantiate<T>()
        where T : Widget => (T)build().Named(name + "(Clone)");
}
