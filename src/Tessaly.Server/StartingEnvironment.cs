using System.Diagnostics;

namespace Tessaly.Server;

/// <summary>
/// The environment that the player started the program with, for the programs that it starts. The program around the
/// server changes a few variables of its own process for its libraries; an engine, a browser or a mail program would
/// inherit them, and some of them tell a program to trust no certificate.
/// </summary>
public static class StartingEnvironment
{
    private static readonly Dictionary<string, string?> Kept = [];

    /// <summary>Notes what a variable was before the program changes it; the first note of a name counts.</summary>
    /// <param name="value">Null where the variable was not set.</param>
    public static void Keep(string name, string? value)
    {
        lock (Kept)
            Kept.TryAdd(name, value);
    }

    /// <summary>Gives a program about to start the player's own value of every variable that this one changed.</summary>
    public static ProcessStartInfo Restore(ProcessStartInfo start)
    {
        lock (Kept)
        {
            foreach (var (name, value) in Kept)
            {
                if (value is null)
                    start.Environment.Remove(name);
                else
                    start.Environment[name] = value;
            }
        }
        return start;
    }
}
