namespace Tessaly.Bench;

/// <summary>One line of the table: a measurement beside the target that it should not exceed.</summary>
internal sealed record Figure(string Name, double Value, double Target, string Unit)
{
    public static string Heading(string section) => $"{section,-64}{"measured",12}{"target",12}";

    public override string ToString() => FormattableString.Invariant(
        $"  {Name,-62}{Value,9:0.00} {Unit,-2}{Target,9:0.##} {Unit,-2}  {(Value <= Target ? "ok" : "MISSED")}");
}
