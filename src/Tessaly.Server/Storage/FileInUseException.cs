namespace Tessaly.Server.Storage;

/// <summary>Another program holds the file, and did not let go while the server waited for it.</summary>
internal sealed class FileInUseException(string path, Exception cause)
    : IOException($"{path} is in use by another program.", cause)
{
    public string FilePath => path;
}
