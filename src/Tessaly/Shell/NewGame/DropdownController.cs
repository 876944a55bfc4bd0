/*
 * Keeps a list of disabled option indexes and rebuilds the enclosing dropdown's options from it.
 * It must be held by a Dropdown and created before EnableOption is called, since OnCreate looks
 * that dropdown up.
 */
namespace Tessaly.Shell.NewGame;

/// <summary>Greys out options of the dropdown that holds it.</summary>
public sealed class DropdownController : Node
{
    private Dropdown dropdown = null!;

    public List<int> indexesToDisable { get; } = [];

    public void EnableOption(int index, bool enable)
    {
        if (index < 0 || index >= dropdown.Options.Count)
            return;
        // Removing first keeps an index from being listed twice when it is disabled again.
        indexesToDisable.Remove(index);
        if (!enable)
            indexesToDisable.Add(index);
        dropdown.Options =
            [.. dropdown.Options.Select((option, i) => option with { Enabled = !indexesToDisable.Contains(i) })];
    }

    /// <summary>
    /// An unknown label gives index -1, which the other overload ignores.
    /// </summary>
    public void EnableOption(string label, bool enable) =>
        EnableOption(dropdown.Options.ToList().FindIndex(option => option.Text == label), enable);

    protected override void OnCreate() => dropdown = Enclosing<Dropdown>()!;
}
