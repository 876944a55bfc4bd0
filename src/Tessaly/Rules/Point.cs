namespace Tessaly.Rules;

/// <summary>A point, in whatever coordinates its user states.</summary>
public readonly record struct Point(int x, int y);
