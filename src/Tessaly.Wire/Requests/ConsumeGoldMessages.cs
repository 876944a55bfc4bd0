namespace Tessaly.Wire;

/// <summary>Spends gold.</summary>
public sealed class ConsumeGoldRequest : SocketRequestBase
{
    /// <summary>A CG_ code of <see cref="Protocol"/>.</summary>
    public string tradeCmd = "";

    public int consumeGold;
}

/// <summary>The balance after a spend, also after a refused one.</summary>
public sealed class ConsumeGoldResponse : SocketResponseBase
{
    public int gold;
}
