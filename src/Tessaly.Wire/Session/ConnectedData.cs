namespace Tessaly.Wire;

/// <summary>The greeting that follows an accepted handshake.</summary>
public sealed class ConnectedData
{
    public UserData? user;
    public ServerConfig? config;
}
