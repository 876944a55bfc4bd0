/*
 * Gives a language file's JSON its shape; System.Text.Json matches names by exact case, so these
 * lower-case properties must equal the file's own names.
 */
using System.Text.Json.Serialization;

namespace Tessaly.Foundation.Localization;

/// <summary>The content of a language file.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[]? items { get; set; }
}

public sealed class LocalizationItem
{
    public string? key { get; set; }

    public string? value { get; set; }
}

[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class LocalizationJsonContext : JsonSerializerContext;
