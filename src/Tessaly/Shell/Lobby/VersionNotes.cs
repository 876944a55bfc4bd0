/*
 * Joins version notes into one text and shows it in a popup, either all of them or those not yet
 * marked as seen. The marks live in SaveData, one option for each version, and each Note carries a
 * delegate that returns a reference to its option. ShowUnseen loads the options, marks what it
 * found, shows it and saves; ShowAll neither reads nor changes the marks.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;

namespace Tessaly.Shell.Lobby;

/// <summary>The notes of each version, and which of them the player has seen.</summary>
internal static class VersionNotes
{
    private const string Seen = "OK";

    /// <summary>
    /// The order here is the order in the popup. A new version needs an entry, an option in
    /// SaveData and a text under its "ver_" key.
    /// </summary>
    private static readonly Note[] NewestFirst =
    [
        new("2.0.4", () => ref SaveData.VER_2_0_4),
        new("2.0.0", () => ref SaveData.VER_2_0_0),
        new("1.1.24", () => ref SaveData.VER_1_1_24),
        new("1.1.16", () => ref SaveData.VER_1_1_16),
        new("1.1.15", () => ref SaveData.VER_1_1_15),
        new("1.1.14", () => ref SaveData.VER_1_1_14),
        new("1.1.10", () => ref SaveData.VER_AND_1_1_10),
        new("1.1.9", () => ref SaveData.VER_AND_1_1_9),
        new("1.1.8", () => ref SaveData.VER_AND_1_1_8),
        new("1.1.7", () => ref SaveData.VER_AND_1_1_7),
        new("1.1.6", () => ref SaveData.VER_AND_1_1_6),
        new("1.1.5", () => ref SaveData.VER_1_1_5),
        new("1.1.4", () => ref SaveData.VER_1_1_4),
        new("1.1.2", () => ref SaveData.VER_1_1_2),
        new("1.1.0", () => ref SaveData.VER_1_1_0),
        new("1.0.15", () => ref SaveData.VER_1_0_15),
        new("1.0.14", () => ref SaveData.VER_1_0_14),
        new("1.0.13", () => ref SaveData.VER_1_0_13),
    ];

    /// <summary>
    /// Returning by reference lets one delegate both read the option and assign to it.
    /// </summary>
    private delegate ref string? StoredOption();

    public static void ShowAll() => Show(NewestFirst);

    /// <summary>Shows the notes that were never shown before, if there are any.</summary>
    public static void ShowUnseen()
    {
        SaveData.LoadOption();
        // FindAll makes a separate array, so marking the notes below does not empty the list that
        // is then shown.
        var unseen = Array.FindAll(NewestFirst, note => note.Option() != Seen);
        if (unseen.Length == 0)
            return;
        foreach (var note in unseen)
            note.Option() = Seen;
        Show(unseen);
        SaveData.SaveOption();
    }

    private static void Show(Note[] notes)
    {
        // Version serves as heading and key: "2.0.4" gives the line <2.0.4> followed by the text
        // of "ver_2.0.4".
        string text =
            "\n" + string.Concat(notes.Select(note => $"<{note.Version}>\n{Words.Of("ver_" + note.Version)}\n\n"));
        PopupFactory.CreateVersionPopupWindow(text, Words.Of("change_history")).ShowWindow();
    }

    private sealed record Note(string Version, StoredOption Option);
}
