/*
 * Loads the shared sprites and templates once into static fields, which other code reads without
 * needing an instance. The node itself exists to keep the title logo in step with the language: it
 * picks one as it starts and again whenever a scene has loaded, until it is destroyed. Each pick
 * goes through LocalizationManager.PreferredLanguage, which reads the stored options again, so
 * unsaved changes to the option fields can be overwritten. LocalizedImage copies the logo when it
 * starts, so a later pick does not reach an image already on screen.
 */
using Tessaly.Foundation.Localization;
using static Tessaly.Foundation.Resources;

namespace Tessaly.Foundation;

/// <summary>The images and templates that several scenes share. Nothing is drawn or built until it is shown.</summary>
public sealed class MyResource : Node
{
    /// <summary>
    /// These initialisers run together, in the order written, as part of the type's static
    /// initialisation. An exception in one would make the whole class unusable for the rest of the
    /// run.
    /// </summary>
    public static readonly Sprite blackDotSprite = LoadSprite("UIs/black_dot");
    public static readonly Sprite pureBlackDotSprite = LoadSprite("UIs/pure_black_dot");
    public static readonly Sprite whiteDotSprite = LoadSprite("UIs/white_dot");
    public static readonly Sprite blackPointSprite = LoadSprite("UIs/black_point");
    public static readonly Sprite blackStoneSprite = LoadSprite("UIs/black_stone");
    public static readonly Sprite whiteStoneSprite = LoadSprite("UIs/white_stone");
    public static readonly Sprite pureBlackStoneSprite = LoadSprite("UIs/pure_black_stone");
    public static readonly Sprite pureWhiteStoneSprite = LoadSprite("UIs/pure_white_stone");
    public static readonly Sprite lastSpriteForBlackStone = LoadSprite("UIs/yellow_triangle");
    public static readonly Sprite lastSpriteForWhiteStone = LoadSprite("UIs/blue_triangle");
    public static readonly Sprite menuButtonSprite = LoadSprite("UIs/btn_menu");
    public static readonly Sprite menuButtonSelectecSprite = LoadSprite("UIs/btn_menu_selected");
    public static readonly Sprite blackDropStoneSprite = LoadSprite("UIs/black_drop_stone");
    public static readonly Sprite whiteDropStoneSprite = LoadSprite("UIs/white_drop_stone");
    public static readonly Sprite hintCorrectContinueSprite = LoadSprite("Tsumego/hint_correct_continue");
    public static readonly Sprite hintSolvedSprite = LoadSprite("Tsumego/hint_solved");
    public static readonly Sprite hintWrongSprite = LoadSprite("Tsumego/hint_wrong");
    public static readonly Sprite VsBlackStoneSprite = LoadSprite("UIs/vs_black_stone");
    public static readonly Sprite VsWhiteStoneSprite = LoadSprite("UIs/vs_white_stone");

    // A toggle shows the same icon on and off, only fainter; its second slot is empty.
    public static readonly Sprite?[] soundSprite = [LoadSprite("UIs/sound_on"), null];
    public static readonly Sprite?[] winRateSprite = [LoadSprite("UIs/win_rate_on"), null];
    public static readonly Sprite?[] touchDropSprite = [LoadSprite("UIs/touch_drop_gesture"), null];
    /// <summary>
    /// Has one slot, so index 1, which is null in the arrays above, is out of range here.
    /// </summary>
    public static readonly Sprite?[] autoGoldSprite = [LoadSprite("UIs/auto_gold")];
    /// <summary>
    /// Both slots are filled, with auto-play at index 0 and stop at 1.
    /// </summary>
    public static readonly Sprite[] playAutoSprite = [LoadSprite("UIs/btn_auto_play"), LoadSprite("UIs/btn_auto_stop")];

    public static readonly Template recordItemTemplate = LoadTemplate("Templates/GameRecordItem");
    public static readonly Template popupWindowTemplate = LoadTemplate("Templates/PopupWindow");
    public static readonly Template scrollPopupWindowTemplate = LoadTemplate("Templates/ScrollPopupWindow");
    public static readonly Template loadingWindowTemplate = LoadTemplate("Templates/LoadingWindow");
    public static readonly Template queryPopupWindowTemplate = LoadTemplate("Templates/QueryPopupWindow");
    public static readonly Template tsumegoRankPackTemplate = LoadTemplate("Templates/TsumegoRankPack");
    public static readonly Template tsumegoRankStarSelectionTemplate = LoadTemplate("Templates/RankStarSelectionWindow");
    public static readonly Template tsumegoConfigWindowTemplate = LoadTemplate("Templates/TsumegoConfigWindow");
    public static readonly Template reportProblemWindowTemplate = LoadTemplate("Templates/TsumegoReportProblemWindow");

    /// <summary>
    /// Writable and null at first, unlike the sprites above, so a reader must allow for null.
    /// </summary>
    public static Sprite? shadowBlackStoneSprite, shadowWhiteStoneSprite;

    /// <summary>
    /// Null until the first pick. Korean gives "title_logo_ko"; any other language, Japanese for
    /// example, gives "title_logo_eng".
    /// </summary>
    public static Sprite? titleLogo { get; private set; }

    protected override void OnCreate() => Scenes.Loaded += ChooseLogo;

    /// <summary>
    /// Covers the time before the next scene load raises the event; null will do, because the scene
    /// name is not used.
    /// </summary>
    protected override void OnStart() => ChooseLogo(null);

    /// <summary>
    /// Pairs with OnCreate: without it, the handler would outlive the node, and another node would
    /// add a second pick per load.
    /// </summary>
    protected override void OnDestroy() => Scenes.Loaded -= ChooseLogo;

    // Chosen anew for each scene, as the texts are, so that the two never disagree.
    private static void ChooseLogo(string? sceneName) => titleLogo = LoadSprite(
        LocalizationManager.PreferredLanguage == SystemLanguage.Korean ? "UIs/title_logo_ko" : "UIs/title_logo_eng");
}
