using System.Globalization;
using Tessaly.Platform.Storage;

namespace Tessaly.Rules.Files;

/// <summary>The files that hold games and their summaries: one MS-NRBF stream each.</summary>
public static class RecordFile
{
    /// <summary>The unfinished game.</summary>
    public const string SAVE_FILE = "tessaly.dat";

    /// <summary>The stem of finished early-stage games.</summary>
    public const string RECORD_EARLY_FILE = "tessaly_e.dat";

    /// <summary>The stem of all other finished games.</summary>
    public const string RECORD_FULL_FILE = "tessaly_f.dat";

    // A long game takes some tens of kilobytes.
    private const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The name of a finished game, to which ".dat" and ".meta" are added.</summary>
    public static string FinishedName(GAME_TYPE gameType, DateTime localTime)
    {
        string stemFile = gameType == GAME_TYPE.EARLY ? RECORD_EARLY_FILE : RECORD_FULL_FILE;
        string time = localTime.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture);
        return $"{Path.GetFileNameWithoutExtension(stemFile)}-{time}";
    }

    /// <summary>Writes an object of a record class. If that fails, the file keeps its previous content.</summary>
    public static void Save(string filePath, object root) => AtomicFile.Write(filePath, NrbfWriter.Write(root));

    /// <summary>Reads the object of a record class that a file holds; none for a plain value such as a text.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or foreign.</exception>
    public static object? Load(string filePath)
    {
        using FileStream file = File.OpenRead(filePath);
        try
        {
            if (file.Length > MaxBytes)
                throw new InvalidDataException("It is far too large.");

            object? root = NrbfReader.Read(file);
            StoredGameCheck.Accept(root);
            return root;
        }
        catch (InvalidDataException error)
        {
            string name = Path.GetFileName(filePath);
            throw new InvalidDataException($"'{name}' is not a readable game record. {error.Message}", error);
        }
    }

    /// <summary>Deletes a file if it exists, and the note on its turn that a game may have beside it.</summary>
    public static void Delete(string filePath)
    {
        foreach (string path in new[] { filePath, TurnNote.PathBeside(filePath) }.Where(File.Exists))
            File.Delete(path);
    }
}
