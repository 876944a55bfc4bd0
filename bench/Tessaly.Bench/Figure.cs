using System.Globalization;

namespace Tessaly.Bench;

/// <summary>One line of the table: a measurement beside the target that it should not exceed.</summary>
internal sealed record Figure(string Name, double Value, double Target, string Unit)
{
    /// <summary>The program whose own figure, measured in the same run, is the target.</summary>
    public string? Peer { get; private init; }

    public static string Heading(string section) => $"{section,-64}{"measured",12}{"target",12}";

    public Figure Against(string peer) => this with { Peer = peer };

    public override string ToString() => FormattableString.Invariant(
        $"  {Name,-62}{Value,9:0.00} {Unit,-2}{Target,9:0.##} {Unit,-2}  {(Value <= Target ? "ok" : "MISSED")}{Ratio}");

    private string Ratio => Peer is null ? ""
        : Target == 0 ? $"  {(Value == 0 ? "as" : "above")} {Peer}"
        : string.Create(CultureInfo.InvariantCulture, $"  {Value / Target:0.00} × {Peer}");
}
