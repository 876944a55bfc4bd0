using System.Globalization;

namespace Tessaly.Server.Storage;

/// <summary>A size as a person reads it in the log: bytes, or the largest binary unit that fits, to a tenth.</summary>
internal static class ByteSize
{
    private static readonly string[] Units = ["KiB", "MiB", "GiB", "TiB", "PiB", "EiB"];

    public static string Text(long bytes)
    {
        if (bytes is > -1024 and < 1024)
            return bytes == 1 ? "1 byte" : $"{bytes.ToString(CultureInfo.InvariantCulture)} bytes";

        var (value, unit) = (bytes / 1024.0, 0);
        while (Math.Abs(value) >= 1024 && unit < Units.Length - 1)
            (value, unit) = (value / 1024, unit + 1);

        // A tenth that rounds up to the next unit is written in that one.
        if (Math.Round(Math.Abs(value), 1) >= 1024 && unit < Units.Length - 1)
            (value, unit) = (value / 1024, unit + 1);
        return $"{value.ToString("0.#", CultureInfo.InvariantCulture)} {Units[unit]}";
    }
}
