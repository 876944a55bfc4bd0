/*
 * Looks up sprites and widget builders by path. The sprites are made once, with the table, and
 * shared by those who load them, while a template holds a function that builds a new widget
 * whenever it runs. Paths must match exactly, including case, and an unknown one throws
 * KeyNotFoundException.
 */
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation;

/// <summary>
/// Sprites and templates by path. The screens above add the templates that are theirs before the first scene.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Sprite> Sprites = new()
    {
        ["UIs/black_dot"] = MarkArt.Dot(Color.FromHex(0x1B1E23)),
        ["UIs/pure_black_dot"] = MarkArt.Dot(Color.Black),
        ["UIs/white_dot"] = MarkArt.Dot(Color.White),
        ["UIs/black_point"] = MarkArt.Dot(Color.Black),
        ["UIs/black_stone"] = StoneArt.Black,
        ["UIs/white_stone"] = StoneArt.White,
        ["UIs/pure_black_stone"] = MarkArt.Dot(Color.Black),
        ["UIs/pure_white_stone"] = MarkArt.Dot(Color.White),
        ["UIs/yellow_triangle"] = MarkArt.Triangle(Theme.Gold),
        ["UIs/blue_triangle"] = MarkArt.Triangle(Color.FromHex(0x2563D9)),
        ["UIs/btn_menu"] = MarkArt.Plate(Theme.ButtonFill),
        ["UIs/btn_menu_selected"] = MarkArt.Plate(Theme.Selected),
        ["UIs/black_drop_stone"] = StoneArt.Ringed(black: true),
        ["UIs/white_drop_stone"] = StoneArt.Ringed(black: false),
        ["UIs/vs_black_stone"] = StoneArt.Black,
        ["UIs/vs_white_stone"] = StoneArt.White,
        ["UIs/sound_on"] = Icons.Sound,
        ["UIs/win_rate_on"] = Icons.Percent,
        ["UIs/touch_drop_gesture"] = Icons.Target,
        ["UIs/auto_gold"] = Icons.LetterG,
        ["UIs/btn_auto_play"] = Icons.Play,
        ["UIs/btn_auto_stop"] = Icons.Stop,
        ["UIs/title_logo_eng"] = BoardArt.Logo("Tessaly", SystemLanguage.English),
        ["UIs/title_logo_ko"] = BoardArt.Logo("테살리", SystemLanguage.Korean),
        ["Tsumego/hint_correct_continue"] = MarkArt.Badge(Color.FromHex(0x2563D9), Icons.RingPath),
        ["Tsumego/hint_solved"] = MarkArt.Badge(Color.FromHex(0x1E9150), Icons.CheckPath),
        ["Tsumego/hint_wrong"] = MarkArt.Badge(Color.FromHex(0xD2402E), Icons.CrossPath),
    };

    /// <summary>
    /// Holds functions, not widgets, so that each window is an object of its own. The scroll
    /// variant is the same class with its message set at the top left from the start.
    /// </summary>
    private static readonly Dictionary<string, Func<Widget>> Templates = new()
    {
        ["Templates/PopupWindow"] = () => new PopupWindow(),
        ["Templates/ScrollPopupWindow"] = () => new PopupWindow(longText: true),
        ["Templates/QueryPopupWindow"] = () => new QueryPopupWindow(),
        ["Templates/LoadingWindow"] = () => new LoadingWindow(),
    };

    /// <summary>
    /// A path that is already there is replaced without an error, the built-in ones included.
    /// </summary>
    public static void AddTemplate(string path, Func<Widget> build) => Templates[path] = build;

    public static Sprite LoadSprite(string path) => Sprites[path];

    /// <summary>
    /// The name is the last part of the path, so "Templates/PopupWindow" gives "PopupWindow". The
    /// table is read only when the widget is built: a template may be loaded before AddTemplate
    /// registers its path, and an unknown path fails only then.
    /// </summary>
    public static Template LoadTemplate(string path) => new(Path.GetFileName(path), () => Templates[path]());
}
