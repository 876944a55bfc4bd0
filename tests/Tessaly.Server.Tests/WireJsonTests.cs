/*
 * Checks how WireJson handles its wire types: null or absent fields end up with the defaults of
 * the type, and a header is written with its fields in a fixed order.
 */
using System.Text.Json;

namespace Tessaly.Server.Tests;

public class WireJsonTests
{
    [Fact]
    public void MissingAndNullFieldsKeepTheirDefaults()
    {
        var json = """{"user":{"deviceId":null,"gold":7,"rewardAd":null},"config":{"aiGame":null,"katago":null}}""";

        var greeting = WireJson.Read<ConnectedData>(JsonSerializer.SerializeToElement(json))!;

        Assert.Equal(("", 7, null), (greeting.user!.deviceId, greeting.user.gold, greeting.user.rewardAd));
        // The whole aiGame object came as null, so 1200 can only be the default of maxVisits.
        Assert.Equal(1200, greeting.config!.aiGame.maxVisits);
        Assert.Empty(greeting.config.katago);
    }

    [Fact]
    public void TheEngineHeaderIsWrittenInDeclaredOrder()
    {
        var header = new CommonData { version = "2.3.1", command = Protocol.KATAGO, gameLevel = 20 };

        Assert.Equal(
            """{"version":"2.3.1","command":"katago","config":"","gameLevel":20,"serverConfig":""}""",
            WireJson.Write(header));
    }
}
