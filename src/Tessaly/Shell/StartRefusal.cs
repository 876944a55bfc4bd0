using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Shell;

/// <summary>Says why the game cannot start, in a window that offers only to quit.</summary>
internal sealed class StartRefusal(string reasonKey, object[] arguments) : Node
{
    protected override void OnStart()
    {
        var window = PopupFactory.CreateDisablePopupWindow(Words.Format(reasonKey, arguments));
        window.SetAction1Callback(Words.Of("application_quit"), Device.Quit);
        window.ShowWindow();
    }
}
