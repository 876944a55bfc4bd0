using System.Globalization;

namespace SgfTsumego;

/// <summary>One node of an SGF game tree.</summary>
public sealed class SgfNode
{
    /// <summary>All values of each identifier, with repeated identifiers merged.</summary>
    public Dictionary<string, List<string>> Props { get; } = [];

    /// <summary>Every occurrence of a property, in the order written.</summary>
    public List<SgfProperty> OrderedProps { get; } = [];

    public List<SgfNode> Children { get; } = [];

    public void AddProperty(string key, List<string> values)
    {
        OrderedProps.Add(new SgfProperty { Key = key, Values = values });
        if (Props.TryGetValue(key, out List<string>? merged))
            merged.AddRange(values);
        else
            Props[key] = [.. values];
    }

    public bool Has(string key) => Props.ContainsKey(key);

    public List<string> GetValues(string key) => Props.GetValueOrDefault(key) ?? [];

    /// <summary>The first value of a property, or the empty text.</summary>
    public string GetFirst(string key) => GetValues(key).FirstOrDefault("");

    public int GetInt(string key, int defaultValue) =>
        int.TryParse(GetFirst(key), CultureInfo.InvariantCulture, out int value) ? value : defaultValue;
}
