using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.Records;

// Sending one record with a bug report.
public sealed partial class GameRecordManager
{
    private static readonly TimeSpan UploadTimeout = TimeSpan.FromSeconds(20);

    private bool uploading;

    /// <returns>Whether the server took the file.</returns>
    public static async Task<bool> UploadRecordFile(string filePath)
    {
        try
        {
            string server = (GameSettings.Current.UploadUrl ?? ConnManager.BaseUrl).TrimEnd('/');
            string name = $"{UserCloudData.Instance.deviceId}-{Path.GetFileName(filePath)}";
            var address = new Uri($"{server}/upload/{Uri.EscapeDataString(name)}");
            using var client = ConnManager.CreateHttpClient(address);
            client.Timeout = UploadTimeout;
            using var body = new ByteArrayContent(await File.ReadAllBytesAsync(filePath));
            body.Headers.ContentType = new("application/octet-stream");
            using var answer = await client.PutAsync(address, body);
            answer.EnsureSuccessStatusCode();
            return true;
        }
        catch (Exception error)
        {
            MyDebug.Log("upload_file_fail: " + error.Message);
            return false;
        }
    }

    public void OnClickUploadSelectedFile()
    {
        if (selectedFileList.Count == 1)
            Confirm("upload_file_content", Words.Of("bug_report_title"), () => UploadSelectFile().Forget());
        else
            PopupFactory.ShowMessage(Words.Of("check_upload_file_count"));
    }

    public async Task UploadSelectFile()
    {
        var (index, record) = SelectedRecords().First();
        MyDebug.Log($"to upload: {record.filePath}, k: {index}, item: {record.item}");
        MyDebug.Log("file " + Path.GetFileName(record.filePath));
        uploading = true;
        UpdateButtons();
        bool[] arrived = await Task.WhenAll(UploadRecordFile(record.SummaryFile), UploadRecordFile(record.GameFile));
        uploading = false;

        // The player is told even if they have moved on to another screen meanwhile.
        if (arrived is [true, true])
            PopupFactory.ShowMessage(Words.Of("upload_file_done"), OpenReportMail);
        else
            PopupFactory.ShowMessage(Words.Of("upload_file_fail"));
        if (IsActiveInScene)
            ListAnew();
    }

    private static void OpenReportMail() => ContactMail.Open("bug_report_title", "bug_report_here");
}
