using Tessaly.Server;

namespace Tessaly.Desktop;

/// <summary>Where the exceptions of callbacks go: standard error, and "errors.log" in the data folder.</summary>
internal sealed class ErrorLog(string dataFolder, HostNotices notices)
{
    private const int Remembered = 20;

    private readonly Queue<string> recent = new();
    private readonly LogFile file = new(
        Path.Combine(dataFolder, "errors.log"),
        afresh: false,
        unwritable: error => notices.TellLogUnwritable("errors.log", dataFolder, error));

    public void Write(Exception error)
    {
        // Callbacks that fail in every frame would otherwise fill the disk. Their messages may differ each time.
        string origin = error.GetType() + error.StackTrace;
        if (recent.Contains(origin))
            return;
        if (recent.Count == Remembered)
            recent.Dequeue();
        recent.Enqueue(origin);

        string text = error.ToString();
        Console.Error.WriteLine(text);
        file.Write(text);
    }
}
