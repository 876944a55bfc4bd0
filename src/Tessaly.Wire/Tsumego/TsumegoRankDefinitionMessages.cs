namespace Tessaly.Wire;

/// <summary>Asks for the ranks.</summary>
public sealed class TsumegoRankDefinitionRequest : SocketRequestBase;

/// <summary>Every rank, easiest first.</summary>
public sealed class TsumegoRankDefinitionResponse : SocketResponseBase
{
    public List<TsumegoRankDefinition>? definitions;
}
