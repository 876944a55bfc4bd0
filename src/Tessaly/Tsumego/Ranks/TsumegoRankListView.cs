/*
 * Builds the rank menu's rows from definitions and progress, with a title before each group of
 * ranks. SetData clears the old widgets, then makes one view model and one row for each
 * definition, in the order given. The scroll position lives in static fields, because it has to
 * outlast this view: it is saved before the problem scene loads, and the next SetData puts it back
 * once the new rows have been laid out.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Wire;

namespace Tessaly.Tsumego.Ranks;

/// <summary>The ranks in titled sections. It keeps its scroll position while the player is in the problem scene.</summary>
public sealed class TsumegoRankListView()
    : ScrollView(new Column(gap: 20).Padded(new Insets(Theme.LargeGap, 0, Theme.LargeGap, 40)))
{
    public const int RanksPerSection = 3;

    /// <summary>
    /// Thirteen titles cover 39 ranks at three to a section; later ranks share the overflow title.
    /// </summary>
    private static readonly string[] SectionLocalizationKeys =
        [.. Enumerable.Range(0, 13).Select(i => $"tsumego_rank_section_{i}")];

    private static bool s_pendingRestoreScroll;
    private static Vector2 s_savedScrollNormalizedPosition;

    /// <summary>
    /// The headers and rows in the content, kept so that ClearSpawned can destroy them.
    /// </summary>
    private readonly List<Widget> spawnedObjects = [];

    public Template rowTemplate { get; init; } = MyResource.tsumegoRankPackTemplate;

    /// <summary>With none, the list has no section titles.</summary>
    public Template? sectionHeaderTemplate { get; init; } =
        new("TsumegoRankSectionHeader", () => new TsumegoRankSectionHeaderView());

    public List<TsumegoRankRowViewModel> items { get; } = [];

    public List<TsumegoRankRowView> rowViews { get; } = [];

    /// <summary>
    /// An index outside the keys gives null and so the overflow title: rank index 39 falls in
    /// section 13, one past the last key.
    /// </summary>
    public static string ResolveSectionTitle(int sectionIndex) =>
        Words.Of(SectionLocalizationKeys.ElementAtOrDefault(sectionIndex) ?? "tsumego_rank_section_overflow");

    public static void ClearPendingScrollRestore() => s_pendingRestoreScroll = false;

    public void SetData(
        List<TsumegoRankDefinition> definitions,
        List<TsumegoUserRankProgress> progresses,
        Action<TsumegoRankRowViewModel>? onRankClicked,
        Action<TsumegoRankRowViewModel>? onRankStarSelectionClicked)
    {
        ClearSpawned();
        items.Clear();
        if (sectionHeaderTemplate is null && definitions.Count > 0)
            MyDebug.LogWarning("[TsumegoRankListView] There is no section header template.");

        foreach (var (index, definition) in definitions.Index())
        {
            // Indexes 0, 3, 6 and so on open a section, so index 3 gets the title of section 1.
            if (index % RanksPerSection == 0 && sectionHeaderTemplate is not null)
            {
                Spawn<TsumegoRankSectionHeaderView>(sectionHeaderTemplate)
                    .SetTitle(ResolveSectionTitle(index / RanksPerSection));
            }

            // Created without progress, the rank starts with zero stars and its whole total
            // unsolved, and stays so when no progress matches it.
            var rank = TsumegoRankRowViewModelFactory.Create(definition, null);
            if (progresses.Find(rank.Owns) is { } progress)
                rank.ApplyFromServerProgress(progress);
            items.Add(rank);

            var row = Spawn<TsumegoRankRowView>(rowTemplate);
            row.Bind(
                TsumegoRankRowView.ProblemCountDisplayMode.SolvedProgress, rank, onRankClicked, onRankStarSelectionClicked);
            rowViews.Add(row);
        }

        if (s_pendingRestoreScroll)
            RestoreScrollAfterLayout().Forget();
    }

    public void ClearSpawned()
    {
        spawnedObjects.ForEach(spawned => spawned.Destroy());
        spawnedObjects.Clear();
        rowViews.Clear();
    }

    public void SaveScrollPositionBeforeLeavingGame() =>
        (s_savedScrollNormalizedPosition, s_pendingRestoreScroll) = (NormalizedPosition, true);

    public async Task RestoreScrollAfterLayout()
    {
        // The new rows have no layout yet when SetData returns, so the position is set two frames
        // later. The flag is read again because it may have been cleared meanwhile.
        await NextFrame();
        await NextFrame();
        if (s_pendingRestoreScroll)
            NormalizedPosition = s_savedScrollNormalizedPosition;
        ClearPendingScrollRestore();
    }

    /// <summary>
    /// Spawning through here records the widget; one added to the content directly would survive
    /// ClearSpawned.
    /// </summary>
    private T Spawn<T>(Template template)
        where T : Widget => Content.Add(template.Instantiate<T>()).With(spawnedObjects.Add);
}
