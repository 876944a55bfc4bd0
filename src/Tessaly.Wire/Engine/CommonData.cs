namespace Tessaly.Wire;

/// <summary>The header of an engine query, sent before a caret and the query itself.</summary>
public sealed class CommonData
{
    public string version = "";
    public string command = "";
    public string config = "";

    /// <summary>The strength asked for: 40, 20, 15, 10 or 6.</summary>
    public int gameLevel;

    public string serverConfig = "";
}
