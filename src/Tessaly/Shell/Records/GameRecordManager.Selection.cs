/*
 * Keeps selectedFileList in step with the tick boxes and deletes the files of the ticked rows.
 * Each row's toggle reports to OnSelectItem, and the toggle for the whole list works through the
 * rows instead of touching the selection itself. Deleting asks first, then walks SelectedRecords
 * and rebuilds the list, which also clears the ticks.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.Records;

// Ticking rows, and deleting their files.
public sealed partial class GameRecordManager
{
    /// <summary>The paths of the ticked rows, in the order in which they were ticked.</summary>
    public List<string> selectedFileList { get; } = [];

    public void OnSelectItem(Toggle toggle, string filePath)
    {
        MyDebug.Log($"OnSelectItem file: {filePath} ison: {toggle.IsOn}");
        if (toggle.IsOn)
            selectedFileList.Add(filePath);
        else
            selectedFileList.Remove(filePath);
        UpdateButtons();
    }

    /// <summary>
    /// Leaves selectedFileList to the rows' change handlers, which Reorder attaches. It counts on a
    /// toggle that is already on staying silent when set to on again; otherwise that path would be
    /// added twice.
    /// </summary>
    public void OnClickWholeSelectToggle(Toggle toggle)
    {
        MyDebug.Log("whole select " + toggle.IsOn);
        foreach (var record in fileList)
            record.item.Toggle.IsOn = toggle.IsOn;
    }

    public void OnClickDeleteSelectedFiles()
    {
        if (selectedFileList.Count > 0)
            Confirm("delete_record_files", null, DeleteSelectFiles);
        else
            PopupFactory.ShowMessage(Words.Of("select_delete_file"));
    }

    /// <summary>
    /// The first file that fails ends the loop, so rows further down are not tried.
    /// </summary>
    public void DeleteSelectFiles()
    {
        try
        {
            foreach (var (index, record) in SelectedRecords())
            {
                MyDebug.Log($"to delete: {record.filePath}, k: {index}, item: {record.item}");
                // The summary goes last: while it is there, the row is listed and deleting can be tried again.
                Helper.DeleteObject(record.GameFile);
                Helper.DeleteObject(record.SummaryFile);
            }
        }
        catch (Exception error) when (StoredFiles.IsTrouble(error))
        {
            MyDebug.LogWarning("A game file could not be deleted: " + error.Message);
            PopupFactory.ShowMessage(Words.Of("error"));
        }
        // Must stay behind the loop: it clears fileList and selectedFileList, which
        // SelectedRecords is still reading while the loop runs.
        ListAnew();
    }

    private static void Confirm(string questionKey, string? title, PopupBase.ActionCallback onConfirmed)
    {
        var question = PopupFactory.CreateConfirmPopupWindow(Words.Of(questionKey), title);
        question.SetAction1Callback(null, onConfirmed);
        question.ShowWindow();
    }

    /// <summary>
    /// Evaluated lazily and in list order, not in the order of ticking: with rows A, B and C,
    /// ticking C and then A gives (0, A) and (2, C).
    /// </summary>
    private IEnumerable<(int Index, RecordItem Record)> SelectedRecords() =>
        fileList.Index().Where(row => selectedFileList.Contains(row.Item.filePath));

    private void UpdateButtons()
    {
        PopupFactory.EnableButton(deleteFilesButton, selectedFileList.Count > 0);
        PopupFactory.EnableButton(uploadButton, selectedFileList.Count == 1 && !uploading);
    }
}
