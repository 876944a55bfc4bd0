/*
 * Handles the entries of the "more" screen and the choice of language. Each entry passes the work
 * on, to another state, the market, ContactMail or VersionNotes. A picked language is looked up by
 * its index in Languages and saved at once, and OnEnable does the reverse to show the preferred
 * one.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Shell.Lobby;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.More;

/// <summary>The language, and the ways to help, version notes, profile, rating and contact.</summary>
public sealed partial class ViewMoreManager : MenuScreen
{
    /// <summary>
    /// The position of a language is its index in the dropdown. English has to stay last, since
    /// OnEnable falls back to the last entry.
    /// </summary>
    private static readonly (SystemLanguage Language, string NameKey)[] Languages =
    [
        (SystemLanguage.Korean, "language_kr"),
        (SystemLanguage.ChineseSimplified, "language_chs"),
        (SystemLanguage.ChineseTraditional, "language_cht"),
        (SystemLanguage.Japanese, "language_jp"),
        (SystemLanguage.English, "language_en"),
    ];

    public void OnLangDropdownChanaged(Dropdown dropdown)
    {
        MyDebug.Log("lang selection: " + dropdown.Value);
        SaveData.Lang = (int)Languages[dropdown.Value].Language;
        // Stores the device's language as it is at the moment of the choice, next to the choice
        // itself.
        SaveData.PrevSystemLang = (int)Device.Language;
        SaveData.SaveOption();
        PopupFactory.ShowMessage(Words.Of("lang_changed_info"));
    }

    public void OnClickInfoButton() => ChangeState(InitManager.STATE_HELP_STATE);

    public void OnClickEvalButton() => Helper.MoveToMarket();

    public void OnClickAskButton() => ContactMail.Open("what_to_ask", "content_here");

    public void OnClickChangeHistoryButton() => VersionNotes.ShowAll();

    protected override void OnEnable()
    {
        var preferred = LocalizationManager.PreferredLanguage;
        int index = Array.FindIndex(Languages, option => option.Language == preferred);
        // A language that is not listed gives -1 and so index 4, English. Without the quiet
        // setter, merely opening the screen could save a language and show the message.
        langDropdown.SetValueWithoutNotify(index >= 0 ? index : Languages.Length - 1);
        version.Text = Device.AppVersion;
        FadeInMenu();
    }
}
