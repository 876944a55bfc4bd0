/*
 * Loads the rank list when the menu is enabled and starts the problem scene when a rank is chosen.
 * The rank definitions, cached or fetched, and then the player's progress go to the list view,
 * which joins them into rows. A click on a row comes back here with its view model, either
 * directly or by way of the star popup, and both ways end in LoadTsumegoGame. A failed load shows
 * a message and returns to the lobby scene.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Services;
using Tessaly.Wire;

namespace Tessaly.Tsumego.Ranks;

/// <summary>
/// The lobby's list of problem ranks. The ranks are cached for a while; the progress is fetched each time.
/// </summary>
public sealed class TsumegoMenuManager : MenuScreen
{
    /// <summary>
    /// Used when there is no cached config or it names no lifetime for the rank definitions.
    /// </summary>
    private const string DefaultRankDefinitionLifetime = "5h";
    private const string ProgressFailedKey = "tsumego_failed_to_load_rank_progress";

    /// <summary>
    /// Kept so that the popup can be closed after a choice and when the menu is disabled.
    /// </summary>
    private PopupWindow? rankStarSelectionPopupWindow;

    public TsumegoMenuManager()
        : base(InitManager.STATE_TSUMEGO_MENU_STATE)
    {
        var info = new IconButton("InfoButton", Icons.Info, OnTsumegoInfoIconClicked) { Style = Theme.Quiet };
        info.Icon.Color = Theme.QuietText;
        Add(Page(Words.Of("tsumego_title"), rankListView, info, new GoldBadge()));
    }

    public static TsumegoMenuManager? Instance { get; private set; }

    public TsumegoRankListView rankListView { get; } = new();

    public List<TsumegoRankDefinition>? rankDefinitions { get; private set; }

    public static Task<List<TsumegoRankDefinition>> RequestTsumegoRankDefinitionAsync() =>
        TsumegoException.OnFailure("tsumego_failed_to_load_rank_definition", async () =>
        {
            // An empty list is passed on as null, so OnFailure sees one case for a reply without
            // ranks.
            var reply = await ConnManager.Instance.RequestTsumegoRankDefinitionAsync();
            return reply.definitions is [] ? null : reply.definitions;
        });

    public static Task<List<TsumegoUserRankProgress>> LoadRankUserProgresses() =>
        TsumegoException.OnFailure(ProgressFailedKey, async () =>
        {
            // Progress requested while an answer is under way could miss its stars. A failed
            // answer does not stop the load, because SubmitAsync turns the failure into a text.
            await ProblemInPlay.Submitted;
            return (await ConnManager.Instance.RequestTsumegoRankProgressAsync()).progresses;
        });

    public static void OnTsumegoInfoIconClicked()
    {
        var paragraphs = Enumerable.Range(1, 4).Select(number => Words.Of($"tsumego_info_description_{number}"));
        TsumegoUIControl.CreateInfoPopupWindow(string.Join("\n\n", paragraphs), Words.Of("tsumego_info_title")).ShowWindow();
    }

    public async Task LoadTsumegoRankListAsync()
    {
        try
        {
            rankDefinitions = await WhileAlive(LoadRankDefinitions());
            var progresses = await WhileAlive(LoadRankUserProgresses());
            rankListView.SetData(rankDefinitions, progresses, OnRankClicked, OnRankStarSelectionClicked);
            TsumegoUIControl.DestroyLoadingWindow();
        }
        catch (Exception error)
        {
            TsumegoUIControl.ShowMessage(Words.OfFailure(error, ProgressFailedKey));
            // The flag is static and would outlive this scene, so a later list would jump to a
            // position saved before the failure.
            TsumegoRankListView.ClearPendingScrollRestore();

            // The lobby would open on this menu again if a way back to it were left, and fail again.
            InitManager.prevLobbySceneStateStack.Clear();
            Scenes.Load(InitManager.LOBBY_SCENE);
        }
    }

    public void OnRankClicked(TsumegoRankRowViewModel viewModel) => LoadTsumegoGame(viewModel, TsumegoGameStatus.Unsolved);

    public void OnRankStarSelectionClicked(TsumegoRankRowViewModel viewModel) =>
        rankStarSelectionPopupWindow = TsumegoUIControl.ShowStarSelection(viewModel, OnStarSelectionClicked);

    public void OnStarSelectionClicked(TsumegoRankRowViewModel viewModel, int filterStarCount)
    {
        // The popup closes before the check, so when the filter leaves no problems the player is
        // back at the list.
        rankStarSelectionPopupWindow?.DestroyWindow();
        if (TsumegoUIControl.CheckHasProblems(viewModel, filterStarCount))
            LoadTsumegoGame(viewModel, filterStarCount);
    }

    public void LoadTsumegoGame(TsumegoRankRowViewModel viewModel, int filterStarCount)
    {
        // The choice and the scroll position are held in static state and must be stored before
        // the scene changes. The pushed state is the lobby's way back to this menu.
        TsumegoGameStatus.Choose(viewModel, filterStarCount);
        InitManager.prevLobbySceneStateStack.Push(InitManager.STATE_TSUMEGO_MENU_STATE);
        rankListView.SaveScrollPositionBeforeLeavingGame();
        Scenes.Load(InitManager.TSUMEGO_GAME_SCENE);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        TsumegoUIControl.ShowLoadingWindow();
        FadeInMenu();
        // Nothing waits for this task; its own catch reports a failed load.
        LoadTsumegoRankListAsync().Forget();
    }

    /// <summary>
    /// The field is not cleared after a star choice, so DestroyWindow may be called twice on the
    /// same window.
    /// </summary>
    protected override void OnDisable() => rankStarSelectionPopupWindow?.DestroyWindow();

    private static async Task<List<TsumegoRankDefinition>> LoadRankDefinitions()
    {
        // A cached list is returned without a request, and its lifetime is not renewed.
        if (SaveGameConfig.LoadRankDefinition() is { } cached)
            return cached;
        var lifetime = Helper.DurationParse(
            SaveGameConfig.LoadConfigCache()?.rankDefinition ?? DefaultRankDefinitionLifetime);
        var definitions = await RequestTsumegoRankDefinitionAsync();
        // Reached only when the request succeeded, so a failure leaves nothing in the cache.
        SaveGameConfig.SaveRankDefinition(definitions, lifetime);
        return definitions;
    }
}
