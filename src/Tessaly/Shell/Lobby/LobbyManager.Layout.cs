/*
 * Lays out the lobby as one centred column of buttons and texts, handed to Page together with a
 * GoldBadge. The load button and its note are kept in fields because showLoadUI switches both on
 * and off together.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Services;

namespace Tessaly.Shell.Lobby;

public sealed partial class LobbyManager
{
    private const float ButtonWidth = 800;

    private readonly Button loadGameButton;
    private readonly Label loadGameInfoText = Theme.Note(Words.Of("load_game_info")).Sized(ButtonWidth, 76);

    public LobbyManager()
        : base(InitManager.STATE_LOBBY_STATE)
    {
        // Built here and not at its field, since a field initializer may not use the instance
        // method OnClickLoadGameButton. It must exist before the column below takes it in.
        loadGameButton = LargeButton("load_game", OnClickLoadGameButton, Theme.Plain)
            .Inset(new Insets(0, Theme.LargeGap, 0, 0));
        var body = new Column
        {
            new Spacer(),
            new LocalizedImage(),
            new LocalizedText("tagline") { Color = Theme.QuietText },
            new Spacer(100),
            LargeButton("new_game", OnClickNewGameButton, Theme.Primary),
            loadGameButton,
            loadGameInfoText,
            new Spacer(Theme.Gap),
            new Button("application_quit", OnClickExitButton) { Style = Theme.Quiet }.Sized(ButtonWidth / 2),
            new Spacer().Grow(0.5f),
        };
        Add(Page("", body, new GoldBadge()));
    }

    /// <summary>
    /// The with expression copies the style, so the shared Theme style keeps its own font size.
    /// </summary>
    private static Button LargeButton(string textKey, Action onClick, ButtonStyle style) =>
        new Button(textKey, onClick) { Style = style with { FontSize = Theme.HeadingSize } }
            .Sized(ButtonWidth, Theme.LargeButtonHeight);
}
