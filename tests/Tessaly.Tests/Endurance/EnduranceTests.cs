using System.Globalization;
using Tessaly.Game;
using Tessaly.Tsumego;
using Xunit.Abstractions;

namespace Tessaly.Tests.Endurance;

/// <summary>Short runs. RANDOM_ACTIONS, RANDOM_KILLS and RANDOM_SEED in the environment make long or other ones.</summary>
public class EnduranceTests(ITestOutputHelper output)
{
    private static int Seed => Setting("RANDOM_SEED", 1);

    [Fact]
    public void ARandomPlayerMeetsNoFaultAndNoDeadEnd()
    {
        using var player = new RandomPlayer(Seed);
        player.Play(Setting("RANDOM_ACTIONS", 5000));
        output.WriteLine(string.Join(", ", player.Tally.Select(entry => $"{entry.Key} {entry.Value}")));

        // A run that never got out of the menus would prove nothing.
        Assert.Contains(
            player.Tally.Keys,
            place => place is GameManager.STATE_PLAYER_TURN or TsumegoGameManager.STATE_TSUMEGO_PLAYER_TURN);
    }

    [Fact]
    public void KillingTheRealProgramLosesNoMoveAndNoRecord()
    {
        using var player = new KilledPlayer(Seed);
        for (int kills = Setting("RANDOM_KILLS", 2); kills > 0; kills--)
            output.WriteLine(player.PlayUntilKilled());
    }

    private static int Setting(string name, int usually) =>
        Environment.GetEnvironmentVariable(name) is { } value ? int.Parse(value, CultureInfo.InvariantCulture) : usually;
}
