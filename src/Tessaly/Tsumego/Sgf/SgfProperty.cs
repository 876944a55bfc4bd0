namespace SgfTsumego;

/// <summary>One occurrence of a property in a node, with its values in the order written.</summary>
public sealed class SgfProperty
{
    public string Key = "";
    public List<string> Values = [];
}
