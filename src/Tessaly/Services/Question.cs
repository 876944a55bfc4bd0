using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Services;

/// <summary>The yes-or-no dialogue of the local services.</summary>
internal static class Question
{
    /// <summary>Closing the window counts as no.</summary>
    public static void Ask(string name, string title, string message, string yesKey, string noKey, Action<bool> answered)
    {
        var window = PopupFactory.CreateConfirmPopupWindow(message, title).Named(name);
        window.SetAction1Callback(Words.Of(yesKey), () => answered(true));
        window.SetAction2AndExitCallback(Words.Of(noKey), () => answered(false));
        window.ShowWindow();
    }
}
