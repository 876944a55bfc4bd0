using Tessaly.Foundation.Localization;
using PopupType = Tessaly.Foundation.Popups.PopupBase.Type;

namespace Tessaly.Foundation.Popups;

/// <summary>
/// Makes pop-ups from their templates; the caller adds listeners and calls <c>ShowWindow</c>. The control panels of the
/// game and problem scenes derive from it and so offer the same operations under their own names.
/// </summary>
public abstract class PopupFactory : Widget
{
    public const string CanvasName = "UICanvas";
    public const string PopupWindowName = "PopupWindow(Clone)";
    public const string LoadingWindowName = "LoadingWindow(Clone)";

    private const float DisabledLabelAlpha = 0.3f;

    /// <summary>Whether the game scene's board exists, which is when a full-width pop-up really is one.</summary>
    public static Func<bool> GameBoardExists { get; set; } = () => false;

    /// <summary>The canvas above all others. It outlives scenes, and so do the windows on it.</summary>
    public static Canvas PopupCanvas =>
        Scenes.All<Canvas>().FirstOrDefault(canvas => canvas.Name == CanvasName)
        ?? throw new InvalidOperationException($"There is no canvas \"{CanvasName}\".");

    public static PopupWindow CreatePopupWindow(PopupType type, string? title, string? msg) =>
        Create<PopupWindow>(MyResource.popupWindowTemplate, title, msg);

    public static PopupWindow CreateScrollPopupWindow(PopupType type, string? title, string? msg) =>
        Create<PopupWindow>(MyResource.scrollPopupWindowTemplate, title, msg);

    public static QueryPopupWindow CreateQueryPopupWindow(PopupType type, string? title, string? msg) =>
        Create<QueryPopupWindow>(MyResource.queryPopupWindowTemplate, title, msg);

    public static PopupWindow CreateInfoPopupWindow(string? msg, string? title = null) =>
        WithConfirmButton(CreatePopupWindow(PopupType.info, title, msg));

    public static PopupWindow CreateAlertPopupWindow(string? msg, string? title = null) =>
        WithConfirmButton(CreatePopupWindow(PopupType.alert, title, msg));

    public static PopupWindow CreateConfirmPopupWindow(string? msg, string? title = null) =>
        WithConfirmButton(CreatePopupWindow(PopupType.confirm, title, msg))
            .With(window => window.SetAction2Callback(Words.Of("cancel"), null));

    /// <summary>A window that the player cannot close.</summary>
    public static PopupWindow CreateDisablePopupWindow(string? msg, string? title = null)
    {
        var window = CreatePopupWindow(PopupType.disable, title, msg);
        window.SetBackgroundColor(Color.FromBytes(40, 40, 40).WithAlpha(0.7f));
        window.DisableExitButton();
        return window;
    }

    public static QueryPopupWindow CreateQueryPopupWindow(string? msg, string? title = null) =>
        CreateQueryPopupWindow(PopupType.confirm, title, msg)
            .With(window => window.SetAction2Callback(Words.Of("cancel"), null));

    public static PopupWindow CreateVersionPopupWindow(string? msg, string? title = null) =>
        WithConfirmButton(CreateScrollPopupWindow(PopupType.info, title, msg));

    /// <summary>Shows a message in the centre, and runs <paramref name="onClosed"/> whichever way it is closed.</summary>
    public static PopupWindow ShowMessage(string msg, PopupBase.ActionCallback? onClosed = null) =>
        CreateAlertPopupWindow(msg).With(window => window.SetAction1AndExitCallback(null, onClosed)).ShowWindow();

    /// <summary>Shows the one loading window. It lies beneath every pop-up, so that it never hides a way on.</summary>
    public static void ShowLoadingWindow()
    {
        if (PopupCanvas.Find(LoadingWindowName) is null)
            PopupCanvas.Insert(0, MyResource.loadingWindowTemplate.Instantiate<Widget>());
    }

    public static void DestroyLoadingWindow() => PopupCanvas.Find(LoadingWindowName)?.Destroy();

    public static void closeDisableWindow() => Scenes.Find<PopupWindow>(PopupWindowName)?.DestroyWindow();

    public static void move(Widget obj, Vector2 vector) => obj.CanvasPosition = vector;

    public static void EnableButton(Button button, bool enable)
    {
        button.Interactable = enable;
        EnableLabel(button.Label, enable);
    }

    public static void EnableLabel(Label text, bool enable) =>
        text.Color = text.Color.WithAlpha(enable ? 1 : DisabledLabelAlpha);

    /// <summary>A hidden window from a template, placed on <see cref="PopupCanvas"/>.</summary>
    protected static T Create<T>(Template template, string? title = null, string? msg = null)
        where T : PopupBase
    {
        // Under the notices, which would otherwise lie dimmed beneath a window that came after them.
        var canvas = PopupCanvas;
        var notices = canvas.Children.FirstOrDefault(child => child.Name == Notice.TrayName);
        var window = canvas.Insert(
            notices is null ? canvas.Children.Count : canvas.Children.ToList().IndexOf(notices), template.Instantiate<T>());
        window.SetTitle(title);
        window.SetMsg(msg);
        return window;
    }

    private static PopupWindow WithConfirmButton(PopupWindow window) =>
        window.With(_ => window.SetAction1Callback(Words.Of("confirm"), null));
}
