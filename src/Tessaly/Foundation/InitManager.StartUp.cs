using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation;

// Holds the first scene behind the loading window until the server link has logged on. The objects that live for the
// whole run are its children.
public sealed partial class InitManager
{
    /// <summary>Whether the server link has logged on.</summary>
    public Func<bool> HasLogon { get; init; } = () => false;

    /// <summary>Runs once there is a logon, just before the lobby is loaded.</summary>
    public Action? StartAdverts { get; init; }

    /// <summary>What the first scene shows until the lobby has faded in over it.</summary>
    public Widget? Opening { get; init; }

    public bool IsConnOkToNext() => HasLogon();

    public void LoadLobbyScene() => LoadNextScene().Forget();

    public async Task LoadNextScene()
    {
        PopupFactory.ShowLoadingWindow();
        await Until(IsConnOkToNext);
        StartAdverts?.Invoke();
        Scenes.Load(LOBBY_SCENE);
        await RealSeconds(MAINMENU_FADE_IN_TIME);
        Opening?.Destroy();
    }

    protected override void OnCreate()
    {
        Instance = this;
        SAVE_PATH = Device.DataFolder;
        SAVE_FILE_PATH = Path.Combine(SAVE_PATH, SAVE_FILE);
        App.Current.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        MyDebug.Log("InitManager started");
        Device.KeepScreenAwake();
        KeepAcrossScenes();
        LoadLobbyScene();

        // Above the loading window, which has just come: every option is back at its default, and the player would
        // otherwise find that out one option at a time.
        if (Device.Preferences.DamagedCopy is not null)
            Notice.Show(null, Words.Of("options_unreadable"));

        // Whatever the player changes is lost at the end of the run; the first write that fails tells them so.
        if (Device.Preferences.SaveFailure is null)
            Device.Preferences.SaveFailed += TellUnsaved;
        else
            TellUnsaved(Device.Preferences.SaveFailure);
    }

    protected override void OnDestroy() => Device.Preferences.SaveFailed -= TellUnsaved;

    private static void TellUnsaved(Exception _) =>
        Notice.Show(null, Words.Format("options_unsaved", Device.Preferences.FilePath));
}
