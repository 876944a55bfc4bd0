using System.Globalization;

namespace Tessaly.Desktop;

/// <summary>Where the exceptions of callbacks go: standard error, and "errors.log" in the data folder.</summary>
internal sealed class ErrorLog(string dataFolder)
{
    private string? last;

    public void Write(Exception error)
    {
        // A callback that fails in every frame would otherwise fill the disk.
        string text = error.ToString();
        if (text == last)
            return;
        last = text;

        Console.Error.WriteLine(text);
        try
        {
            string time = DateTime.Now.ToString("s", CultureInfo.InvariantCulture);
            File.AppendAllLines(Path.Combine(dataFolder, "errors.log"), [$"{time} {text}"]);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The error log cannot be written: {failure.Message}");
        }
    }
}
