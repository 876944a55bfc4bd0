using System.Net;

namespace Tessaly.Server.Tests;

public class HttpTests : ServerTest
{
    private const string Record = "tessaly_f-2024-03-09-21-07-45";

    [Fact]
    public async Task OnlyAKnownPlayersRecordIsTakenAndItIsNeverServedBack()
    {
        var http = (await JoinAsync("ann-1")).Http;
        (string Name, int Bytes, HttpStatusCode Status)[] uploads =
        [
            ($"ann-1-{Record}.dat", 1024 * 1024, HttpStatusCode.OK),
            ($"ann-1-{Record}.meta", 10, HttpStatusCode.OK),
            ($"ann-1-{Record}.dat", 1024 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge),
            ($"bob-{Record}.dat", 10, HttpStatusCode.Forbidden),
            ($"ann-1-{Record}.exe", 10, HttpStatusCode.BadRequest),
            ($"ann-1-{Record}.dat\n", 10, HttpStatusCode.BadRequest),
            ($"../ann-1-{Record}.dat", 10, HttpStatusCode.BadRequest),
            ($"..\\ann-1-{Record}.dat", 10, HttpStatusCode.BadRequest),
            ("ann-1-../../players.db", 10, HttpStatusCode.BadRequest),
        ];

        foreach (var (name, bytes, status) in uploads)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, $"/upload/{Uri.EscapeDataString(name)}");
            request.Content = new ByteArrayContent(new byte[bytes]);
            request.Headers.ExpectContinue = true;
            Assert.Equal((name, status), (name, (await http.SendAsync(request)).StatusCode));
        }

        var stored = new DirectoryInfo(Path.Combine(Settings.Folder, "uploads")).GetFiles();
        Assert.Equal(
            [($"ann-1-{Record}.dat", 1024 * 1024), ($"ann-1-{Record}.meta", 10L)],
            stored.Select(file => (file.Name, file.Length)).Order());
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"/upload/ann-1-{Record}.dat")).StatusCode);
    }

    [Fact]
    public async Task ALoginNeedsAUsableDeviceId()
    {
        var http = (await StrangerAsync()).Http;

        foreach (var body in new[] { "", "[]", "null", "{}", """{"deviceId":7}""", """{"deviceId":"../x"}""" })
        {
            var response = await http.PostAsync("/auth/login", new StringContent(body));
            Assert.Equal((body, HttpStatusCode.BadRequest), (body, response.StatusCode));
        }
    }
}
