using System.Text.Json;
using Tessaly.Wire;

namespace Tessaly.Bench.Server;

/// <summary>This program as an engine that takes no time, so that all the time measured is the relay's.</summary>
internal static class InstantKataGo
{
    public static int Run()
    {
        // As large as a real count on 19 lines.
        var candidate = new MoveInfo { move = "D4", prior = 0.263055354, pv = ["D4", "Q16", "C16", "Q3", "R5"] };
        var answer = new KatagoPacket
        {
            moveInfos = [.. Enumerable.Repeat(candidate, 40)],
            ownership = [.. Enumerable.Repeat(-0.123456f, 19 * 19)],
        };

        using var output = new StreamWriter(Console.OpenStandardOutput(), bufferSize: 64 * 1024) { AutoFlush = true };
        while (Console.ReadLine() is { } line)
        {
            answer.id = JsonElement.Parse(line).GetProperty("id").GetString()!;
            output.WriteLine(WireJson.Write(answer));
        }

        return 0;
    }
}
