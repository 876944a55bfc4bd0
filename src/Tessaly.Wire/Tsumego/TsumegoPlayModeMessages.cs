namespace Tessaly.Wire;

/// <summary>Asks in which order unsolved problems are played.</summary>
public sealed class TsumegoPlayModeRequest : SocketRequestBase;

/// <summary>The order of play: 0 smallest id first, 1 largest, 2 random.</summary>
public sealed class TsumegoPlayModeResponse : SocketResponseBase
{
    public int pickMethod;
}
