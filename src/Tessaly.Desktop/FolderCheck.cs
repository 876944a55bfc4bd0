using Tessaly.Server.Storage;

namespace Tessaly.Desktop;

/// <summary>What the start needs of the data folder, and what the player is told when the folder cannot give it.</summary>
internal static class FolderCheck
{
    /// <summary>Does something with the folder; if that fails, says why on standard error.</summary>
    /// <param name="named">TESSALY_DATA_DIR names the folder, rather than it being the user's own default.</param>
    /// <returns>Null, or the key of the text that tells the player why; its one argument is the folder.</returns>
    public static string? Use(string folder, bool named, Action use)
    {
        try
        {
            use();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(Complaint(folder, named, error));
            return DiskError.Judge(error, folder) == DiskTrouble.Full ? "disk_full" : UnusableKey(named);
        }
    }

    /// <summary>
    /// The key of the text for a folder that cannot be used, which names the setting that chose it, or else the setting
    /// that chooses another.
    /// </summary>
    public static string UnusableKey(bool named) => named ? "data_folder_unusable_set" : "data_folder_unusable";

    /// <summary>The line for standard error.</summary>
    public static string Complaint(string folder, bool named, Exception error) => named
        ? $"Tessaly cannot use its data folder {folder}, which TESSALY_DATA_DIR names: {error.Message}"
        : $"Tessaly cannot use its data folder {folder}: {error.Message} TESSALY_DATA_DIR can name another.";
}
