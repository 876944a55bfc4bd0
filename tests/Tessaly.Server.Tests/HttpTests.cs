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
    public async Task APlayerKeepsOnlyTheNewestReportsThatArrived()
    {
        Settings = Settings with { UploadReportsKept = 2 };
        var http = (await JoinAsync("ann")).Http;
        var other = (await JoinAsync("ann-1")).Http;
        await UploadReportAsync(other, "ann-1-tessaly_e-2024-03-09-21-07-41");
        foreach (var second in new[] { 1, 2, 3 })
            await UploadReportAsync(http, $"ann-tessaly_e-2024-03-09-21-07-4{second}");

        // A report that is still arriving is one of the newest, so its first file is never left alone.
        var held = new HeldBody(10);
        var arriving = UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-44.dat", held);
        await held.Asked;
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-44.meta", Body(10)));
        await UploadReportAsync(http, "ann-tessaly_e-2024-03-09-21-07-45");
        await UploadReportAsync(http, "ann-tessaly_e-2024-03-09-21-07-46");
        held.Release();
        Assert.Equal(HttpStatusCode.OK, await arriving);

        // Reports count from when they arrived, not from when their games were played.
        await UploadReportAsync(http, "ann-tessaly_e-2020-01-01-00-00-00");

        Assert.Equal(
            [
                "ann-1-tessaly_e-2024-03-09-21-07-41.dat", "ann-1-tessaly_e-2024-03-09-21-07-41.meta",
                "ann-tessaly_e-2020-01-01-00-00-00.dat", "ann-tessaly_e-2020-01-01-00-00-00.meta",
                "ann-tessaly_e-2024-03-09-21-07-44.dat", "ann-tessaly_e-2024-03-09-21-07-44.meta",
            ],
            Stored());
    }

    [Fact]
    public async Task AFullFolderRefusesAReportAndWritesNothing()
    {
        const int MiB = 1024 * 1024;
        Settings = Settings with { UploadFolderLimit = 2 * MiB };
        var http = (await JoinAsync("ann")).Http;

        // A body that is still on its way keeps its room.
        var held = new HeldBody(MiB);
        var arriving = UploadAsync(http, $"ann-{Record}.dat", held);
        await held.Asked;
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-46.dat", Body(MiB)));
        using (var refused = await SendAsync(http, "ann-tessaly_e-2024-03-09-21-07-47.dat", Body(MiB)))
        {
            Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
            Assert.Contains("no room", await refused.Content.ReadAsStringAsync());
        }

        held.Release();
        Assert.Equal(HttpStatusCode.OK, await arriving);
        Assert.Equal(HttpStatusCode.InsufficientStorage, await UploadAsync(http, $"ann-{Record}.meta", Body(10)));
        Assert.Contains(Log, line => line.Contains("upload folder"));

        // A new server counts what the folder holds, and clears what one that stopped mid-upload left.
        Write("server/uploads/ann-tessaly_e-2024-03-09-21-07-48.dat.0123.tmp", "");
        await StartAsync();
        http = (await JoinAsync("ann")).Http;
        Assert.Equal(HttpStatusCode.InsufficientStorage, await UploadAsync(http, $"ann-{Record}.meta", Body(10)));
        Assert.Equal(["ann-tessaly_e-2024-03-09-21-07-46.dat", $"ann-{Record}.dat"], Stored());
    }

    [Fact]
    public async Task UploadsBeyondThoseInFlightAreRefusedAtOnceAndACutOneLeavesNothing()
    {
        Settings = Settings with { UploadsInFlight = 2 };
        var http = (await JoinAsync("ann")).Http;
        var (cut, held) = (new HeldBody(10), new HeldBody(10));
        using var cutting = new CancellationTokenSource();
        var cutArriving = UploadAsync(http, $"ann-{Record}.dat", cut, cutting.Token);
        var heldArriving = UploadAsync(http, $"ann-{Record}.meta", held);
        await Task.WhenAll(cut.Asked, held.Asked);

        // A server that kept the third waiting would never answer before the first two end.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var third = "ann-tessaly_e-2024-03-09-21-07-46.dat";
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await UploadAsync(http, third, Body(10), patience.Token));

        // The cut one gives its place back once the server sees the cut, while the held one keeps its own.
        await cutting.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cutArriving);
        while (await UploadAsync(http, third, Body(10), patience.Token) is var status && status != HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            await Task.Delay(10, patience.Token);
        }

        held.Release();
        Assert.Equal(HttpStatusCode.OK, await heldArriving);

        // An unannounced length is held to the limit as it arrives.
        var tooLong = new HeldBody(1024 * 1024 + 1, announced: false);
        tooLong.Release();
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await UploadAsync(http, third, tooLong));
        Assert.Equal([third, $"ann-{Record}.meta"], Stored());
    }

    [Fact]
    public async Task AnUploadThatTakesTooLongGivesItsPlaceBack()
    {
        Settings = Settings with { UploadsInFlight = 1, UploadTimeLimit = TimeSpan.FromSeconds(1) };
        var http = (await JoinAsync("ann")).Http;
        var trickled = new TrickledBody();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var slow = UploadAsync(http, $"ann-{Record}.dat", trickled, patience.Token);
        await trickled.Asked;

        // Fast enough for the web server's least rate, it would keep the only place for the best part of an hour.
        var next = $"ann-{Record}.meta";
        while (await UploadAsync(http, next, Body(10), patience.Token) is var status && status != HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            await Task.Delay(10, patience.Token);
        }

        await patience.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => slow);
        Assert.Equal([next], Stored());
    }

    [Theory]
    [InlineData(null, null, null, "10 1073741824 32")]
    [InlineData("1", "5", "200", "1 5242880 200")]
    [InlineData("0", null, null, null)]
    [InlineData(null, "-1", null, null)]
    [InlineData(null, null, "many", null)]
    public void TheUploadBoundsAreReadOrRefused(string? kept, string? megabytes, string? inFlight, string? expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["TESSALY_UPLOAD_REPORTS_KEPT"] = kept,
            ["TESSALY_UPLOAD_MAX_MB"] = megabytes,
            ["TESSALY_UPLOADS_IN_FLIGHT"] = inFlight,
        };
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => environment.GetValueOrDefault(name));

        if (expected is null)
        {
            Assert.Throws<ServerStartException>(Read);
        }
        else
        {
            var settings = Read();
            Assert.Equal(
                expected, $"{settings.UploadReportsKept} {settings.UploadFolderLimit} {settings.UploadsInFlight}");
        }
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

    private static ByteArrayContent Body(int bytes) => new(new byte[bytes]);

    private static async Task<HttpResponseMessage> SendAsync(
        HttpClient http, string name, HttpContent body, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, $"/upload/{Uri.EscapeDataString(name)}");
        request.Content = body;
        request.Headers.ExpectContinue = true;
        return await http.SendAsync(request, cancel);
    }

    private static async Task<HttpStatusCode> UploadAsync(
        HttpClient http, string name, HttpContent body, CancellationToken cancel = default)
    {
        using var response = await SendAsync(http, name, body, cancel);
        return response.StatusCode;
    }

    private static async Task UploadReportAsync(HttpClient http, string stem)
    {
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, stem + ".meta", Body(10)));
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, stem + ".dat", Body(10)));
    }

    /// <summary>Every file in the folder of uploads, those half written included.</summary>
    private string[] Stored() =>
        Directory.Exists(Path.Combine(Settings.Folder, "uploads"))
            ? [.. Directory.GetFiles(Path.Combine(Settings.Folder, "uploads")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!]
            : [];

    /// <summary>A body that sends its first byte when the server asks for it, and then waits to be let go.</summary>
    /// <summary>A megabyte at a thousand bytes a second.</summary>
    private sealed class TrickledBody : HttpContent
    {
        private const int Length = 1024 * 1024;
        private readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Asked => asked.Task;

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, default);

        protected override async Task SerializeToStreamAsync(
            Stream stream, TransportContext? context, CancellationToken cancel)
        {
            asked.TrySetResult();
            for (int sent = 0; sent < Length; sent += 100)
            {
                await stream.WriteAsync(new byte[100], cancel);
                await stream.FlushAsync(cancel);
                await Task.Delay(100, cancel);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = Length;
            return true;
        }
    }

    private sealed class HeldBody(int length, bool announced = true) : HttpContent
    {
        private readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Completes once the server has begun to read the body, which it does only after it took it on.</summary>
        public Task Asked => asked.Task;

        public void Release() => released.TrySetResult();

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, default);

        protected override async Task SerializeToStreamAsync(
            Stream stream, TransportContext? context, CancellationToken cancel)
        {
            asked.TrySetResult();
            await stream.WriteAsync(new byte[1], cancel);
            await stream.FlushAsync(cancel);
            await released.Task.WaitAsync(cancel);
            await stream.WriteAsync(new byte[length - 1], cancel);
        }

        protected override bool TryComputeLength(out long announcedLength)
        {
            announcedLength = announced ? length : -1;
            return announced;
        }
    }
}
