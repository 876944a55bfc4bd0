/*
 * Lists the stored games that match the chosen filter and opens the clicked one. OnEnable restores
 * the filter and calls OnGameTypeValueChanged, which saves it and runs ListAnew: InitList empties,
 * Reload adds rows, Reorder fills them, and the three must run in that order. The rows, fileList
 * and the index held by each click handler belong together, so they are thrown away and rebuilt as
 * one. OnDisable empties the list again.
 */
using System.Globalization;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Screens;
using Tessaly.Rules;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.Records;

/// <summary>The finished games on this device, newest first. A click on one opens it for review.</summary>
public sealed partial class GameRecordManager : MenuScreen
{
    /// <summary>
    /// The order is that of the dropdown's options, since ChosenFilter uses the dropdown's value as
    /// an index here.
    /// </summary>
    private static readonly Filter[] Filters =
    [
        new("whole_game", GAME_TYPE.END, InitManager.SAVE_FILE),
        new("early_game_title", GAME_TYPE.EARLY, InitManager.RECORD_EARLY_FILE),
        new("full_game", GAME_TYPE.FULL, InitManager.RECORD_FULL_FILE),
    ];

    private Label? emptyRecordMessageObj;

    public List<RecordItem> fileList { get; } = [];

    private Filter ChosenFilter => Filters[gameTypeDropdown.Value];

    // By way of the tab, so that no name left on the return stack leads somewhere else.
    public void OnClickCloseButton() => SelectLobbyTab?.Invoke();

    public void OnGameTypeValueChanged()
    {
        SaveData.RecordGameType = (int)ChosenFilter.Type;
        SaveData.SaveOption();
        MyDebug.Log("save val " + ChosenFilter.Type);
        listView.Offset = 0;
        ListAnew();
    }

    /// <summary>
    /// The index is the one Reorder captured, and it fits because fileList changes only together
    /// with the rows. If HandOver returns null, nothing is launched.
    /// </summary>
    public void OnClickItem(int index)
    {
        var record = fileList[index];
        MyDebug.Log("onclick : " + index);
        MyDebug.Log("selected file: " + record);
        if (GameLauncher.HandOver(record.GameFile, GAME_MODE.RECORD_GAME) is null)
            return;
        Rule.Instance.recordFile = record.GameFile;
        GameLauncher.Launch(InitManager.STATE_GAME_RECORD_STATE);
    }

    /// <summary>Empties the list.</summary>
    public void InitList()
    {
        recordContainer.DestroyChildren();
        fileList.Clear();
        selectedFileList.Clear();
        UpdateButtons();
        emptyRecordMessageObj?.Destroy();
        emptyRecordMessageObj = null;
    }

    /// <summary>Adds a blank row for each record that the filter lets through.</summary>
    public void Reload()
    {
        // The stem loses its extension first: a StemFile of "abc.dat" would search for
        // "abc*.meta". Only summaries are looked for, so a game file without one gets no row.
        string pattern = Path.GetFileNameWithoutExtension(ChosenFilter.StemFile) + "*.meta";
        var summaries = Helper.SearchFiles(InitManager.SAVE_PATH, pattern);
        foreach (string file in summaries.OrderByDescending(File.GetLastWriteTimeUtc))
        {
            var row = recordContainer.Add(MyResource.recordItemTemplate.Instantiate<RecordRow>());
            // Folder and extension are cut off and the folder put back, so that "x1.meta" becomes
            // the path ending in "x1" from which RecordItem forms both "x1.dat" and "x1.meta".
            fileList.Add(new RecordItem(row, Path.Combine(InitManager.SAVE_PATH, Path.GetFileNameWithoutExtension(file))));
        }
        if (fileList.Count == 0)
            emptyRecordMessageObj ??= listArea.Add(EmptyRecordMessage());
        emptyRecordMessageObj?.Active = fileList.Count == 0;
    }

    /// <summary>Fills the rows from their summaries.</summary>
    public void Reorder()
    {
        var culture = DateCulture(LocalizationManager.PreferredLanguage);
        MyDebug.Log($"CurrentCulture.Name: {CultureInfo.CurrentCulture.Name}, lang: {SaveData.Lang}");
        foreach (var (index, record) in fileList.Index())
        {
            var row = record.item;
            row.Button.Clicked += () => OnClickItem(index);
            row.Toggle.ValueChanged += _ => OnSelectItem(row.Toggle, record.filePath);
            // A record whose summary cannot be read keeps its row, under its file name, and can
            // still be ticked and deleted.
            if (ReadSummary(record.SummaryFile) is { } meta)
                row.Show(meta, culture);
            else
                row.ShowUnreadable(Path.GetFileName(record.filePath));
        }
        wholeSelectToggle.IsOn = false;
    }

    protected override void OnEnable()
    {
        SaveData.LoadOption();
        var stored = (GAME_TYPE)SaveData.RecordGameType;
        MyDebug.Log("load val " + stored);
        gameTypeDropdown.SetOptions(Filters.Select(filter => Words.Of(filter.TextKey)));
        // A stored type that no filter has gives -1, which Math.Max turns into 0, the first
        // filter. Setting the value silently leaves the one rebuild to the call below.
        gameTypeDropdown.SetValueWithoutNotify(Math.Max(Array.FindIndex(Filters, filter => filter.Type == stored), 0));
        OnGameTypeValueChanged();
        FadeInMenu();
    }

    protected override void OnDisable()
    {
        gameTypeDropdown.Options = [];
        InitList();
    }

    private static CultureInfo DateCulture(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => CultureInfo.GetCultureInfo("ja-JP"),
        SystemLanguage.Korean => CultureInfo.GetCultureInfo("ko-KR"),
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => CultureInfo.GetCultureInfo("zh-CN"),
        _ => CultureInfo.CurrentCulture,
    };

    /// <summary>
    /// Null both when reading fails in a way TryRead absorbs and when the file holds some other
    /// type.
    /// </summary>
    private static GameMeta? ReadSummary(string path) => StoredFiles.TryRead(() => Helper.LoadObject(path) as GameMeta);

    private void ListAnew()
    {
        InitList();
        Reload();
        Reorder();
    }

    /// <param name="StemFile">The file name that the names of this filter's records begin with.</param>
    private sealed record Filter(string TextKey, GAME_TYPE Type, string StemFile);
}
