namespace Tessaly.Wire;

/// <summary>Asks for the player's progress.</summary>
public sealed class TsumegoRankProgressRequest : SocketRequestBase;

/// <summary>One entry for each rank that the player has played.</summary>
public sealed class TsumegoRankProgressResponse : SocketResponseBase
{
    public List<TsumegoUserRankProgress>? progresses;
}
