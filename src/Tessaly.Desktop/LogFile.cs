namespace Tessaly.Desktop;

/// <summary>
/// A log in the data folder. One that cannot be written, in a folder that is full or read-only, stops nothing: it is
/// said once, on standard error and to the player, and each later line tries again.
/// </summary>
internal sealed class LogFile
{
    private readonly string path;
    private readonly HostNotices notices;
    private readonly Lock gate = new();
    private bool failed;

    /// <param name="afresh">Empties the file first.</param>
    public LogFile(string path, HostNotices notices, bool afresh)
    {
        this.path = path;
        this.notices = notices;
        if (afresh)
            TryWrite(() => File.WriteAllText(path, ""));
    }

    /// <summary>Adds lines, from any thread.</summary>
    /// <returns>False when they could not be written.</returns>
    public bool TryAppend(params string[] lines) => TryWrite(() => File.AppendAllLines(path, lines));

    private bool TryWrite(Action write)
    {
        lock (gate)
        {
            try
            {
                write();
                return true;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                if (!failed)
                {
                    Console.Error.WriteLine($"The log {path} cannot be written: {error.Message}");
                    notices.Tell("log_save_fail", Path.GetFileName(path));
                }
                failed = true;
                return false;
            }
        }
    }
}
