using Tessaly.Foundation.Popups;

namespace Tessaly.Game;

// A pop-up belongs to the state in which it was opened, and closes when that state ends.
public sealed partial class GameManager
{
    private readonly List<PopupBase> popups = [];

    /// <summary>Shows a message in the centre.</summary>
    public PopupWindow ShowAlert(string message, PopupBase.ActionCallback? onClosed = null) =>
        Own(PopupFactory.ShowMessage(message, onClosed));

    /// <summary>Shows a message below the board, and runs <paramref name="onClosed"/> whichever way it is closed.</summary>
    public void TellBelowBoard(string message, PopupBase.ActionCallback onClosed)
    {
        var window = Own(PopupFactory.CreateInfoPopupWindow(message));
        window.SetAction1AndExitCallback(null, onClosed);
        window.ShowWindow(PopupBase.Position.bottom, PopupBase.Width.full);
    }

    /// <summary>Asks a question below the board. Declining does nothing.</summary>
    public PopupWindow AskBelowBoard(string message, PopupBase.ActionCallback onConfirm)
    {
        var window = Own(PopupFactory.CreateConfirmPopupWindow(message));
        window.SetAction1Callback(null, onConfirm);
        return window.ShowWindow(PopupBase.Position.bottom, PopupBase.Width.full);
    }

    private T Own<T>(T popup)
        where T : PopupBase
    {
        popups.Add(popup);
        return popup;
    }

    private void ClosePopups()
    {
        foreach (var popup in popups.Where(popup => !popup.IsAnswered))
            popup.DestroyWindow();
        popups.Clear();
    }
}
