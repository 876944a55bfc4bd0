namespace Tessaly.Services.SignIn;

/// <summary>What <see cref="GameServicesManager"/> needs of a gaming-services core.</summary>
public interface IGameServicesCore
{
    Task InitializeAsync(string environmentName);
}
