namespace Tessaly.Services.SignIn.Local;

/// <summary>The core of the local services, which have nothing to connect to and are ready at once.</summary>
public sealed class LocalGameServicesCore : IGameServicesCore
{
    public Task InitializeAsync(string environmentName) => Task.CompletedTask;
}
