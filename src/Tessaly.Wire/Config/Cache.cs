namespace Tessaly.Wire;

/// <summary>How long the game may keep server data, as durations such as "1h".</summary>
public sealed class Cache
{
    public string? problemIds;
    public string? rankDefinition;
}
