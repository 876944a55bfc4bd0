using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Shell;

namespace Tessaly.Desktop;

internal static class Program
{
    // Not async: a window has to stay on the thread that the process began with.
    private static int Main(string[] args)
    {
        var settings = GameSettings.FromEnvironment();
        try
        {
            return args switch
            {
                [] => Play(settings),
                ["server"] => ServerProgram.RunAsync(settings.DataFolder).GetAwaiter().GetResult(),
                _ => Fail("Usage: Tessaly.Desktop [server]"),
            };
        }
        catch (NoWindowException error)
        {
            return Fail($"Tessaly cannot open a window: {error.Message}");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return Fail(FolderCheck.Complaint(settings.DataFolder, settings.DataFolderNamed, error));
        }
    }

    private static int Play(GameSettings settings)
    {
        // What starts ahead of the window runs in the native libraries, the fonts' and the cryptography's among them,
        // which the end of the process tears down under any thread still in them: however the start ends, the
        // program waits for it all, once the embedded server has stopped.
        List<Task> ahead = [];
        using var givingUp = new CancellationTokenSource();
        try
        {
            return Play(settings, ahead, givingUp.Token);
        }
        finally
        {
            givingUp.Cancel();
            foreach (var task in ahead)
                Task.WaitAny(task);
        }
    }

    private static int Play(GameSettings settings, List<Task> ahead, CancellationToken givingUp)
    {
        // A folder that the game cannot use is told in the window, and starts nothing that would use it.
        string? unusable = FolderCheck.Use(
            settings.DataFolder, settings.DataFolderNamed, () => Directory.CreateDirectory(settings.DataFolder));

        // The server starts first, on threads of its own, while the window opens and the first scene is drawn: the
        // lobby waits for it. A connection to it is opened as soon as it listens, for the login to find ready.
        var notices = new HostNotices();
        bool serves = unusable is null && settings.Server is null;
        if (serves && settings.UploadUrl is null && settings.ThumbnailUrl is null)
            SystemTrust.LeaveUnread();
        string? locale = OperatingSystem.IsLinux() ? PlayerLocale.Choose(Environment.GetEnvironmentVariable) : null;
        GameWindow.ChooseEnvironment();
        using var embedded = serves ? new EmbeddedServer(settings.DataFolder, notices) : null;
        Task<ServerEndpoint> FindServer() =>
            embedded?.FindAsync() ?? Task.Run(() => ServerEndpoint.FromSettings(settings));
        if (unusable is null)
            ahead.Add(ConnManager.Prepare(settings.DataFolder, FindServer(), givingUp));
        ahead.Add(Task.Run(() => FontSet.Prepare(SystemLanguage.English)));
        using var window = new GameWindow("Tessaly", BoardArt.Emblem, BoardGrid.WellFilledWidth);
        var device = new DesktopDevice(window, locale);
        var errors = new ErrorLog(settings.DataFolder, notices);
        using var app = new App(device, TimeProvider.System, settings.DataFolder, errors.Write);

        // Once a run: every change of the player's tries again, and would fail for the same reason.
        app.Preferences.SaveFailed += errors.Write;

        // Nobody can log on without an id, so a folder that cannot keep one ends the start here, with the reason.
        unusable ??= FolderCheck.Use(settings.DataFolder, settings.DataFolderNamed, () => _ = Device.UniqueId);
        using var speaker = new Speaker(app.Mixer);

        app.RunOnLoop(unusable is null
            ? () => TessalyApp.Start(settings, notices.Around(FindServer, settings.DataFolder, settings.DataFolderNamed))
            : () => TessalyApp.CannotStart(unusable, settings.DataFolder));
        new MainLoop(app, window).Run();
        window.Hide();
        return unusable is null ? 0 : 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
