using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;

namespace Tessaly.Shell.Menu;

/// <summary>A mail to the game's makers, begun with what they need to find the player.</summary>
internal static class ContactMail
{
    /// <summary>Opens the player's mail program, or says what is wrong with the recipient's setting.</summary>
    public static void Open(string subjectKey, string promptKey)
    {
        if (GameSettings.Current.ContactMailProblem is { } problem)
        {
            PopupFactory.ShowMessage(problem);
            return;
        }

        string body = Words.Of(promptKey)
            + $"\n\n\n\nJoin Numer: {UserCloudData.Instance.deviceId}"
            + $"\n\nDevice Model : {Device.Model}"
            + $"\n\nDevice OS : {Device.SystemName}\n\n";
        Helper.OpenUrl("mailto:" + Helper.MyEscapeURL(GameSettings.Current.ContactMail ?? "")
            + "?subject=" + Helper.MyEscapeURL(Words.Of(subjectKey))
            + "&body=" + Helper.MyEscapeURL(body));
    }
}
