namespace Tessaly.Shell.Records;

/// <summary>A row of the stored-games list, and the path of its two files without their extensions.</summary>
public sealed record RecordItem(RecordRow item, string filePath)
{
    public string GameFile => filePath + ".dat";

    public string SummaryFile => filePath + ".meta";
}
