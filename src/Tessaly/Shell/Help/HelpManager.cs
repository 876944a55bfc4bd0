using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;

namespace Tessaly.Shell.Help;

/// <summary>Six pages on Go and on this game, and the licences of what it is built with.</summary>
public sealed partial class HelpManager : MenuScreen
{
    private readonly List<Help> helpList =
    [
        Help.Of("help_about_game_title", "help_about_game_content"),
        Help.Of("help_how_game_title", "help_how_game_content"),
        Help.Of("help_how_game_title2", "help_how_game_content2"),
        Help.Of("help_how_game_title2", "help_how_game_content3"),
        Help.Of("help_how_game_title2", "help_how_game_content4"),
        Help.Of("help_handicap_title", "help_handicap_content"),
    ];

    private int helpNaviIndex;

    public void ShowHelp(int index)
    {
        if (index < 0 || index >= helpList.Count)
            return;
        (titleText.Text, contentText.Text) = helpList[index];
        contentView.Offset = 0;
        pageText.Text = $"{index + 1} / {helpList.Count}";
        PopupFactory.EnableButton(prevButton, index > 0);
        PopupFactory.EnableButton(nextButton, index < helpList.Count - 1);
    }

    public void OnClickPrevButton() => Turn(-1);

    public void OnClickNextButton() => Turn(1);

    public void OnClickOpenLicenseButton() =>
        PopupFactory.CreateVersionPopupWindow(Notices.Text, Words.Of("open_license")).ShowWindow();

    protected override void OnEnable()
    {
        ShowHelp(helpNaviIndex);
        FadeInMenu();
    }

    protected override void OnBackKey() => ChangeState(InitManager.STATE_VIEW_MORE_STATE);

    private void Turn(int pages)
    {
        helpNaviIndex = Math.Clamp(helpNaviIndex + pages, 0, helpList.Count - 1);
        ShowHelp(helpNaviIndex);
    }

    private sealed record Help(string title, string content)
    {
        public static Help Of(string titleKey, string contentKey) =>
            new(Words.Of(titleKey), Highlight(Words.Of(contentKey)));
    }
}
