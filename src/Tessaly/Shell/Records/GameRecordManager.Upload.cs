/*
 * Sends the two files of one ticked record to the server and tells the player how it went. A click
 * leads through a confirmation to UploadSelectFile, which starts an UploadRecordFile for each file
 * and waits for both. Refusals travel as text keys, with null for success, and only the final
 * message turns them into words. While uploading is set, UpdateButtons keeps the upload button
 * off, even if the list is rebuilt meanwhile.
 */
using System.Net;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Shell.Menu;
using Tessaly.Wire;

namespace Tessaly.Shell.Records;

// Sending one record with a bug report.
public sealed partial class GameRecordManager
{
    private static readonly TimeSpan UploadTimeout = TimeSpan.FromSeconds(20);

    private bool uploading;

    /// <returns>Null if the server took the file; otherwise the text that tells the player why it did not.</returns>
    public static async Task<string?> UploadRecordFile(string filePath)
    {
        try
        {
            string server = (GameSettings.Current.UploadUrl ?? ConnManager.BaseUrl).TrimEnd('/');
            string name = $"{UserCloudData.Instance.deviceId}-{Path.GetFileName(filePath)}";
            // Escaping keeps the name within one path segment: device id "d1" and file "a b.dat"
            // give "/upload/d1-a%20b.dat".
            var address = new Uri($"{server}/upload/{Uri.EscapeDataString(name)}");
            using var client = ConnManager.CreateHttpClient(address);
            client.Timeout = UploadTimeout;
            using var body = new ByteArrayContent(await File.ReadAllBytesAsync(filePath));
            body.Headers.ContentType = new("application/octet-stream");
            using var answer = await client.PutAsync(address, body);
            if (answer.IsSuccessStatusCode)
                return null;
            string text = await answer.Content.ReadAsStringAsync();
            MyDebug.Log($"upload_file_fail: {(int)answer.StatusCode} {text}");
            // The reason given in the answer's text outranks the status: a 503 that carries
            // ProgressInUse yields "progress_in_use_play", and one without a known reason
            // "upload_file_busy". RequestTimeout here is the server's own 408; running over
            // UploadTimeout throws and ends in the catch below.
            return (ConnManager.RefusalReason(text), answer.StatusCode) switch
            {
                (SocketResponseResult.ProgressInUse, _) => "progress_in_use_play",
                (SocketResponseResult.ServerUnwritable, _) => "upload_file_unwritable",
                (_, HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable or HttpStatusCode.RequestTimeout) =>
                    "upload_file_busy",
                (_, HttpStatusCode.InsufficientStorage) => "upload_file_full",
                _ => "upload_file_fail",
            };
        }
        catch (Exception error)
        {
            MyDebug.Log("upload_file_fail: " + error.Message);
            return "upload_file_fail";
        }
    }

    public void OnClickUploadSelectedFile()
    {
        if (GameSettings.Current.UploadUrlProblem is { } problem)
            PopupFactory.ShowMessage(problem);
        else if (selectedFileList.Count == 1)
            Confirm("upload_file_content", Words.Of("bug_report_title"), () => UploadSelectFile().Forget());
        else
            PopupFactory.ShowMessage(Words.Of("check_upload_file_count"));
    }

    public async Task UploadSelectFile()
    {
        // Needs at least one ticked row, or First throws; the click handler asks its question only
        // when exactly one is ticked.
        var (index, record) = SelectedRecords().First();
        MyDebug.Log($"to upload: {record.filePath}, k: {index}, item: {record.item}");
        MyDebug.Log("file " + Path.GetFileName(record.filePath));
        uploading = true;
        UpdateButtons();
        // UploadRecordFile turns its exceptions into a key, so this wait does not throw on a
        // failed upload and the flag is put back. The most telling refusal is shown:
        // "upload_file_fail" with "upload_file_busy" reports busy.
        string?[] refused = await Task.WhenAll(UploadRecordFile(record.SummaryFile), UploadRecordFile(record.GameFile));
        uploading = false;

        // The player is told even if they have moved on to another screen meanwhile; a busy or full server is
        // worth trying again later, which a plain failure may not be.
        if (refused is [null, null])
            PopupFactory.ShowMessage(Words.Of("upload_file_done"), OpenReportMail);
        else
            PopupFactory.ShowMessage(Words.Of(refused.FirstOrDefault(text => text is not (null or "upload_file_fail")) ?? "upload_file_fail"));
        // On a screen that has been left, OnDisable has emptied the list and the next OnEnable
        // fills it again.
        if (IsActiveInScene)
            ListAnew();
    }

    private static void OpenReportMail() => ContactMail.Open("bug_report_title", "bug_report_here");
}
