namespace Tessaly.Services.SignIn;

/// <summary>Starts the gaming-services core. Nothing depends on the outcome, so it is only logged.</summary>
public sealed class GameServicesManager(IGameServicesCore core) : Node
{
    protected override async void OnStart()
    {
        MyDebug.Log("[GameServices] Initialising the core");
        try
        {
            await core.InitializeAsync("production");
            MyDebug.Log("[GameServices] The core is initialised");
        }
        catch (Exception error)
        {
            MyDebug.LogError("[GameServices] The core could not be initialised: " + error.Message);
        }
    }
}
