using Tessaly.Server.Storage;

namespace Tessaly.Desktop;

/// <summary>What the start needs of the data folder, and what the player is told when the folder cannot give it.</summary>
internal static class FolderCheck
{
    /// <summary>Does something with the folder; if that fails, says why on standard error.</summary>
    /// <returns>Null, or the key of the text that tells the player why; its one argument is the folder.</returns>
    public static string? Use(string folder, Action use)
    {
        try
        {
            use();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(Complaint(folder, error));
            return DiskError.Judge(error, folder) == DiskTrouble.Full ? "disk_full" : "data_folder_unusable";
        }
    }

    /// <summary>The line for standard error.</summary>
    public static string Complaint(string folder, Exception error) =>
        $"Tessaly cannot use its data folder {folder}: {error.Message}";
}
