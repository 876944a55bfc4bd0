/*
 * Checks what the game makes of the server's greeting, which carries the player's data and the
 * server's config. Tests that dictate the raw greeting use OutsideServer, while those about
 * upgrades, reconnecting and the stored cache use a TestWorld with its own server. The outcome is
 * read from the shared UserCloudData and GlobalServerConfig instances, from the recorded
 * connection events and from the pop-ups.
 */
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Tests.Net;

public sealed class GreetingTests
{
    private const string Store = "market://details?id=com.orvelle.goclient";

    [Fact]
    public void AnOutsideServerLogsTheGameOnAndWhatItLeavesOutIsFilledIn()
    {
        using var server = new OutsideServer();

        var login = server.GrantLogin();
        // Several values are deliberately unusable: five sub-level entries where six are needed,
        // six gold rates where seven are needed, and a count bound of zero.
        var handshake = server.Greet(config: $$"""
            {"adc":{"initAndReward":[true,true]},"cache":{"problemIds":"2h"},"gameSubLevel1":[1,2,3,4,5],"countBound":0,
             "goldRatePerLine":[1,1,1,1,1,1],"appVersion":{{OutsideServer.Versions}}}
            """);
        server.Game.UntilLogon();

        // The greeting names the game's version in three parts, as the server compares them.
        Assert.Equal(typeof(Device).Assembly.GetName().Version!.ToString(3), Device.AppVersion);
        // A raw string cannot begin with a quote, hence the space before "version", which
        // TrimStart removes from that second literal alone. Comparing text rather than values also
        // pins the order of the fields.
        Assert.Equal(
            $$"""{"deviceId":"{{Device.UniqueId}}","dev":"{{Device.PlatformName}}","model":"Headless","""
            + $$""" "version":"{{Device.AppVersion}}","locale":"en-US"}""".TrimStart(),
            login.ToJsonString());
        Assert.Equal(
            $$"""{"accessToken":"outside-token","version":"{{Device.AppVersion}}","dev":"{{Device.PlatformName}}"}""",
            handshake.ToJsonString());

        var (player, config) = (UserCloudData.Instance, GlobalServerConfig.Instance.config);
        Assert.Equal(("ann", 95, true), (player.deviceId, player.gold, player.gpgsConnected));
        // The player in the greeting has no rewardAd, so this record was filled in by the game.
        Assert.Equal("""{"date":"2026-03-09","cnt":[0,0]}""", WireJson.Write(player.rewardAd!));
        // Level 3 was not sent, and the five-entry level 1 is too short to stand in for it, so the
        // built-in list appears. The next test shows a full level 1 being taken over.
        Assert.Equal([500, 250, 120, 60, 30, 10], config.gameSubLevel3);
        Assert.Equal([0.35, 0.45, 0.55, 0.65, 0.85, 0.95, 1.0], config.goldRatePerLine);
        // A count bound of 0 counts as missing and becomes 0.5, whereas goldForVariation, which
        // was not sent, stays 0.
        Assert.Equal((0.5f, 0), (config.countBound, config.goldForVariation));
        Assert.Equal((400, 600), (config.gameGold, config.aiGame.gold));
        Assert.Equal([false, false], config.adc.initAndReward);
        Assert.Equal((60, 3), (config.adc.limitSec, config.adc.limitCntSec));
        Assert.Equal("2h", SaveGameConfig.LoadConfigCache()!.problemIds);
    }

    [Fact]
    public void WhatTheServerSentIsKeptAndShortAdvertArraysCountAsOff()
    {
        var config = new ServerConfig { gameSubLevel1 = [400, 200, 100, 50, 20, 5], gameGold = 7 };
        config.adc.initAnd = [true];

        config.FillDefaults();

        // Only level 1 was set, and since it has its six entries it also serves for level 6.
        Assert.Equal([400, 200, 100, 50, 20, 5], config.gameSubLevel6);
        Assert.Equal(7, config.gameGold);
        // A short array keeps what it has and is padded with false, so [true] becomes [true,
        // false].
        Assert.Equal([true, false], config.adc.initAnd);
        Assert.Equal([0, 0], config.adc.limitCntDay);
    }

    /// <summary>
    /// In turn: no player, no config, a config without appVersion, one without adc, and one whose
    /// required version cannot be read as a version.
    /// </summary>
    [Theory]
    [InlineData("null", OutsideServer.Config)]
    [InlineData(OutsideServer.Player, "null")]
    [InlineData(OutsideServer.Player, """{"adc":{}}""")]
    [InlineData(OutsideServer.Player, """{"appVersion":""" + OutsideServer.Versions + "}")]
    [InlineData(OutsideServer.Player, """{"adc":{},"appVersion":{"androidRequiredVersion":"new"}}""")]
    public void ThreeUnusableGreetingsEndInThePopup(string user, string config)
    {
        using var server = new OutsideServer();

        for (int attempt = 0; attempt < 3; attempt++)
        {
            // A greeting without a player makes the game log in afresh on each attempt. When only
            // the config is unusable, the first token is used again and the next thing heard is
            // the handshake, so granting a login there would fail.
            if (attempt == 0 || user == "null")
                server.GrantLogin();
            server.Greet(user, config);
            server.Expect("disconnect");
        }

        server.Game.UntilPopup("not_connected");
        Assert.Null(GlobalServerConfig.Instance.config);
    }

    [Fact]
    public void AServerThatNeverGreetsIsGivenUp()
    {
        using var server = new OutsideServer();
        server.GrantLogin();
        server.Expect("handshake");
        // The connection is admitted but no greeting follows, so it is the wait for the greeting
        // that has to run out.
        server.Tell("admit");
        var events = server.Game.RecordConnEvents();

        server.Game.Pass(30.1);

        Assert.Equal([false], events);
    }

    [Theory]
    [InlineData("androidRequiredVersion", "upgrade_required")]
    [InlineData("androidRecommendedVersion", "upgrade_required_option")]
    public void AcceptingAnUpgradeLeavesForTheStore(string version, string message)
    {
        using var world = WorldThatWants(version);
        using var game = world.Launch();

        game.UntilPopup(message);
        // A required upgrade keeps the config from being taken over, while a merely recommended
        // one is offered when the config is already in place.
        Assert.Equal(message == "upgrade_required", GlobalServerConfig.Instance.config is null);
        game.ClickText("confirm");

        Assert.Equal([Store], game.Device.RequestedUrls);
        Assert.Equal((true, false), (game.App.QuitRequested, game.Link.hasLogon()));
    }

    /// <summary>
    /// The pop-up is answered twice. The first "cancel" comes after the connection has dropped and
    /// must not count as a logon; the second refusal, given with the back button on the new
    /// connection, completes it. That makes one failed event, one successful event and one
    /// GameContinues.
    /// </summary>
    [Fact]
    public void DecliningAnUpgradeLogsOnFullyUnlessTheConnectionHasDroppedMeanwhile()
    {
        using var world = WorldThatWants("androidRecommendedVersion");
        using var game = world.Launch();
        var events = game.RecordConnEvents();
        int continued = 0;
        game.Link.GameContinues += () => continued++;

        game.UntilPopup("upgrade_required_option");
        world.Server!.DropConnections();
        game.Until(() => events.Count == 1);
        game.ClickText("cancel");
        Assert.False(game.Link.hasLogon());

        game.UntilPopup("upgrade_required_option");
        game.PressBack();

        Assert.Equal([false, true], events);
        Assert.Equal((true, 1), (game.Link.hasLogon(), continued));
    }

    [Fact]
    public void TheCacheLifetimesAreWrittenOnlyWhenAGreetingChangesThem()
    {
        using var world = new TestWorld();
        using var game = world.Launch().EnterLobby();
        string stored = Directory.EnumerateFiles(world.Folder, "cache_configCache*", SearchOption.AllDirectories).Single();
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // With the file dated far in the past, any rewrite shows as a changed time, however
        // quickly it follows the first write.
        File.SetLastWriteTimeUtc(stored, longAgo);

        // The write waits for the disk, and the lobby for the write.
        world.Server!.DropConnections();
        game.UntilPopup("not_connected");
        game.ClickText("reconnect");
        game.UntilLogon();

        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(stored));
        Assert.NotNull(SaveGameConfig.LoadConfigCache()?.problemIds);
    }

    /// <summary>
    /// Asks for version 99.0.0, which is above the game's own, under the one key given. With three
    /// dollar signs only triple braces are a hole, so the double braces that close the JSON remain
    /// text.
    /// </summary>
    private static TestWorld WorldThatWants(string version) =>
        new TestWorld().WithServerConfig($$$"""{"appVersion":{"{{{version}}}":"99.0.0"}}""");
}
