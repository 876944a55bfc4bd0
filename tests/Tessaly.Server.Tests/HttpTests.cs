/*
 * Checks the server's HTTP side over real connections: which reports are taken and kept, the
 * bounds on uploads, new players and connections by address, and how those bounds are read from
 * the environment. A test sets Settings, starts or joins the server, and chooses its source
 * address with from; behind a trusted proxy, X-Forwarded-For names the sender instead. Uploads go
 * through SendAsync, and Stored shows what the folder holds afterwards. HeldBody and TrickledBody
 * keep an upload open: await Asked first, then release or cancel. Clock moves the server's limits,
 * while patience tokens bound real waiting.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Tessaly.Server.Tests;

public class HttpTests : ServerTest
{
    /// <summary>
    /// The common part of a report's name: the sender's id goes before it, and .dat or .meta after
    /// it.
    /// </summary>
    private const string Record = "tessaly_f-2024-03-09-21-07-45";

    /// <summary>What the smallest file takes on the disk.</summary>
    private const int Block = 4096;

    [Fact]
    public async Task OnlyAKnownPlayersRecordIsTakenAndItIsNeverServedBack()
    {
        // Joining makes ann-1 known. Bob never joins, so a well-formed name with his id is
        // Forbidden, while a malformed name is a BadRequest. The largest body taken is 1,048,576
        // bytes, and one more is too large. The refused bodies come after the good ones of the
        // same name, so the lengths checked at the end show that they replaced nothing.
        var http = (await JoinAsync("ann-1")).Http;
        (string Name, int Bytes, HttpStatusCode Status)[] uploads =
        [
            ($"ann-1-{Record}.dat", 1024 * 1024, HttpStatusCode.OK),
            ($"ann-1-{Record}.meta", 10, HttpStatusCode.OK),
            ($"ann-1-{Record}.meta", 0, HttpStatusCode.BadRequest),
            ($"ann-1-{Record}.dat", 1024 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge),
            ($"bob-{Record}.dat", 10, HttpStatusCode.Forbidden),
            ($"ann-1-{Record}.exe", 10, HttpStatusCode.BadRequest),
            ($"ann-1-{Record}.dat\n", 10, HttpStatusCode.BadRequest),
            ($"../ann-1-{Record}.dat", 10, HttpStatusCode.BadRequest),
            ($"..\\ann-1-{Record}.dat", 10, HttpStatusCode.BadRequest),
            ("ann-1-../../players.db", 10, HttpStatusCode.BadRequest),
        ];

        foreach (var (name, bytes, status) in uploads)
            Assert.Equal((name, status), (name, await UploadAsync(http, name, Body(bytes))));

        // Nor is an empty body of no announced length.
        var empty = new HeldBody(0, announced: false);
        // With no length announced, the server can tell that the body is empty only from its end.
        empty.Release();
        using (var refused = await SendAsync(http, $"ann-1-{Record}.dat", empty))
        {
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Contains("empty", await refused.Content.ReadAsStringAsync());
        }

        // The whole folder is compared, so a refused upload that left a file behind would show
        // here.
        var stored = new DirectoryInfo(Path.Combine(Settings.Folder, "uploads")).GetFiles();
        Assert.Equal(
            [($"ann-1-{Record}.dat", 1024 * 1024), ($"ann-1-{Record}.meta", 10L)],
            stored.Select(file => (file.Name, file.Length)).Order());
        // The file was just seen on the disk, so NotFound means that uploads are not served, not
        // that it is missing.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"/upload/ann-1-{Record}.dat")).StatusCode);
    }

    [Fact]
    public async Task APlayerKeepsOnlyTheNewestReportsThatArrived()
    {
        // A report is a .dat and a .meta with the same stem, so two reports are up to four files.
        Settings = Settings with { UploadReportsKept = 2 };
        var http = (await JoinAsync("ann")).Http;
        var other = (await JoinAsync("ann-1")).Http;
        // This player's id begins with "ann" too. Counting by that beginning alone would take the
        // file pair for one of Ann's and delete it as her oldest.
        await UploadReportAsync(other, "ann-1-tessaly_e-2024-03-09-21-07-41");
        foreach (var second in new[] { 1, 2, 3 })
            await UploadReportAsync(http, $"ann-tessaly_e-2024-03-09-21-07-4{second}");

        // A report that is still arriving is one of the newest, so its first file is never left alone.
        var held = new HeldBody(10);
        var arriving = UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-44.dat", held);
        // Without this wait the .meta, or the next reports, might reach the server before the .dat
        // was taken on, and the order of arrival would be chance.
        await held.Asked;
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-44.meta", Body(10)));
        await UploadReportAsync(http, "ann-tessaly_e-2024-03-09-21-07-45");
        await UploadReportAsync(http, "ann-tessaly_e-2024-03-09-21-07-46");
        // Report 44 is complete only now, which makes it newer than 45 and 46. So when the last
        // report arrives it is 46 that goes, and 44 stays.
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
        // Exactly two of the 1 MiB bodies fit.
        Settings = Settings with { UploadFolderLimit = 2 * MiB };
        var http = (await JoinAsync("ann")).Http;

        // A body that is still on its way keeps its room.
        var held = new HeldBody(MiB);
        var arriving = UploadAsync(http, $"ann-{Record}.dat", held);
        // From here on the held body counts with its full announced MiB, though one byte of it has
        // been sent. One more body fits beside it, and the third does not.
        await held.Asked;
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, "ann-tessaly_e-2024-03-09-21-07-46.dat", Body(MiB)));
        using (var refused = await SendAsync(http, "ann-tessaly_e-2024-03-09-21-07-47.dat", Body(MiB)))
        {
            Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
            Assert.Contains("no room", await refused.Content.ReadAsStringAsync());
        }

        held.Release();
        Assert.Equal(HttpStatusCode.OK, await arriving);
        // The two bodies fill the folder to its last byte, so even ten bytes find no room.
        Assert.Equal(HttpStatusCode.InsufficientStorage, await UploadAsync(http, $"ann-{Record}.meta", Body(10)));
        Assert.Contains(Log, line => line.Contains("upload folder") && line.Contains(" of 2 MiB); reports are refused."));

        // A new server counts what the folder holds, and clears what one that stopped mid-upload left.
        Write("server/uploads/ann-tessaly_e-2024-03-09-21-07-48.dat.0123.tmp", "");
        // This starts a server anew on the same folder, so the client has to join again. The two
        // stored MiB must be counted from the disk, and the .tmp file must be gone from the list
        // below.
        await StartAsync();
        http = (await JoinAsync("ann")).Http;
        Assert.Equal(HttpStatusCode.InsufficientStorage, await UploadAsync(http, $"ann-{Record}.meta", Body(10)));
        Assert.Equal(["ann-tessaly_e-2024-03-09-21-07-46.dat", $"ann-{Record}.dat"], Stored());

        // Reports taken away by hand make room without a restart.
        File.Delete(Path.Combine(Settings.Folder, "uploads", "ann-tessaly_e-2024-03-09-21-07-46.dat"));
        // The clock moves on before the freed room is expected to be found. Ann's other MiB is
        // still stored, so the ten bytes fit into what the deleted one left.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(http, $"ann-{Record}.meta", Body(10)));
    }

    [Fact]
    public async Task AFolderFilledFromOneAddressMakesRoomForAnotherAddressesReport()
    {
        // Room for sixteen files of one block. The bound by the minute is raised so that it does
        // not answer with 429 before the folder is full.
        Settings = Settings with { UploadFolderLimit = 16 * Block, UploadsPerMinute = 1000 };

        // Identities cost nothing, so one address can come as any number of players.
        var status = HttpStatusCode.OK;
        int sent;
        // The loop ends at the first refusal; 40 merely stops it if none comes.
        for (sent = 0; sent < 40 && status == HttpStatusCode.OK; sent++)
        {
            var mallory = (await JoinAsync($"m-{sent}", from: "127.0.0.2")).Http;
            status = await UploadAsync(mallory, $"m-{sent}-{Record}.dat", Body(Block));
        }

        // The count includes the refused upload: sixteen files filled the folder, and the
        // seventeenth was turned away because its own address held everything.
        Assert.Equal((17, HttpStatusCode.InsufficientStorage), (sent, status));
        // Ann's two small files take a block each, so m-0 and m-1 go, and the fourteen from m-2 to
        // m-15 stay. The list below is sorted by number, since by text m-10 would come before m-2.
        await UploadReportAsync((await JoinAsync("ann", from: "127.0.0.3")).Http, $"ann-{Record}");

        // The oldest reports of the address that holds the most gave way.
        Assert.Equal(
            [$"ann-{Record}.dat", $"ann-{Record}.meta", .. Enumerable.Range(2, 14).Select(m => $"m-{m}-{Record}.dat")],
            Stored().OrderBy(name => name.StartsWith('m') ? int.Parse(name.Split('-')[1]) : -1));
    }

    [Fact]
    public async Task OnAFullFolderReportsGiveWayOnlyToOneThatArrivedWhole()
    {
        // Share and folder are the same size, so two reports of one block fill both at once.
        Settings = Settings with { UploadFolderLimit = 2 * Block, UploadShare = 2 * Block, UploadsPerMinute = 1000 };
        var mallory = (await JoinAsync("m", from: "127.0.0.2")).Http;
        string Mallory(int second) => $"m-tessaly_e-2024-03-09-21-07-4{second}.dat";
        foreach (var stored in new[] { 0, 1 })
            Assert.Equal(HttpStatusCode.OK, await UploadAsync(mallory, Mallory(stored), Body(Block)));

        // Her share and the folder are full, so her next would take her own oldest, and another's the oldest of hers.
        var ann = (await JoinAsync("ann", from: "127.0.0.3")).Http;
        // Both uploads are taken on and then cut after their first byte. Had a stored report been
        // deleted when an upload began, one of the first two would be missing afterwards.
        foreach (var (http, name) in new[] { (mallory, Mallory(2)), (ann, $"ann-{Record}.dat") })
        {
            var body = new HeldBody(Block);
            using var cutting = new CancellationTokenSource();
            var cut = UploadAsync(http, name, body, cutting.Token);
            // A cancel before the server had taken the upload on would test nothing.
            await body.Asked;
            await cutting.CancelAsync();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cut);
        }

        // The client's cancel returns before the server has noticed the cut, so the half-written
        // file may remain for a moment.
        await Until(() => !Stored().Any(name => name.EndsWith(".tmp", StringComparison.Ordinal)));
        Assert.Equal([Mallory(0), Mallory(1)], Stored());

        // The same upload, now whole, does push out her oldest: 0 goes, 1 and 2 stay.
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(mallory, Mallory(2), Body(Block)));
        Assert.Equal([Mallory(1), Mallory(2)], Stored());

        // Two begin on the room that one report of hers can give; the one that arrives second finds none.
        var bob = (await JoinAsync("bob", from: "127.0.0.4")).Http;
        var (first, later) = (new HeldBody(Block), new HeldBody(Block));
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var firstArriving = SendAsync(ann, $"ann-{Record}.dat", first, patience.Token);
        var laterArriving = SendAsync(bob, $"bob-{Record}.dat", later, patience.Token);
        // Both must be under way before either is released, so that both were let in on the
        // strength of the same room.
        await Task.WhenAll(first.Asked, later.Asked).WaitAsync(patience.Token);
        first.Release();
        // Ann's report takes the place of Mallory's report 1. Each of them then holds one block,
        // and nothing gives way to Bob's.
        Assert.Equal(HttpStatusCode.OK, (await firstArriving).StatusCode);
        later.Release();
        using (var refused = await laterArriving)
        {
            Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
            Assert.Contains("no room", await refused.Content.ReadAsStringAsync());
        }

        Assert.Equal([$"ann-{Record}.dat", Mallory(2)], Stored());
    }

    [Fact]
    public async Task AReportThatTakesThePlaceOfItsSendersOldestNeverWantsForRoom()
    {
        // Four blocks hold exactly two reports of two files. The third therefore begins on a full
        // folder and can be stored only in the room of the first, which the limit of two reports
        // would drop anyway.
        Settings = Settings with { UploadFolderLimit = 4 * Block, UploadReportsKept = 2 };
        var http = (await JoinAsync("ann")).Http;
        foreach (var second in new[] { 1, 2, 3 })
            await UploadReportAsync(http, $"ann-tessaly_e-2024-03-09-21-07-4{second}");

        Assert.Equal(
            [
                "ann-tessaly_e-2024-03-09-21-07-42.dat", "ann-tessaly_e-2024-03-09-21-07-42.meta",
                "ann-tessaly_e-2024-03-09-21-07-43.dat", "ann-tessaly_e-2024-03-09-21-07-43.meta",
            ],
            Stored());
    }

    [Fact]
    public async Task AnAddressKeepsToItsShareAlsoAfterARestart()
    {
        // Four blocks to an address, with the bound by the minute raised out of the way.
        Settings = Settings with { UploadShare = 4 * Block, UploadsPerMinute = 1000 };
        // Sends one report for each player number, all from one address, in the order given, which
        // decides what is oldest.
        async Task SendFromOneAddress(IEnumerable<int> players)
        {
            foreach (var m in players)
            {
                var mallory = (await JoinAsync($"m-{m}", from: "127.0.0.2")).Http;
                Assert.Equal(HttpStatusCode.OK, await UploadAsync(mallory, $"m-{m}-{Record}.dat", Body(Block)));
            }
        }

        // Six reports against a share of four leave m-2 to m-5.
        await SendFromOneAddress(Enumerable.Range(0, 6));
        await UploadReportAsync((await JoinAsync("ann", from: "127.0.0.3")).Http, $"ann-{Record}");
        // The server must still know after the restart who sent the stored files. Then 6 and 7
        // push out 2 and 3 and leave m-4 to m-7; with the senders forgotten, 2 and 3 would have
        // stayed as well.
        await StartAsync();
        await SendFromOneAddress([6, 7]);

        Assert.Equal(
            [$"ann-{Record}.dat", $"ann-{Record}.meta", .. Enumerable.Range(4, 4).Select(m => $"m-{m}-{Record}.dat")],
            Stored());

        // Who sent what is the players' own business.
        Assert.Equal(
            UnixFileMode.UserRead | UnixFileMode.UserWrite,
            new FileInfo(Path.Combine(Settings.Folder, "uploads.senders")).UnixFileMode);
    }

    [Fact]
    public async Task UploadsHeldFromOneAddressLeaveRoomForAnothersReport()
    {
        // One address may take two of the four places, so two remain for others however many it
        // tries.
        Settings = Settings with { UploadsInFlight = 4, UploadsPerAddress = 2 };
        var mallory = (await JoinAsync("mallory", from: "127.0.0.2")).Http;
        var bodies = Enumerable.Range(0, 4).Select(_ => new HeldBody(10)).ToList();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // ToList starts all four uploads here; the query by itself would start none until
        // something read it.
        var held = bodies.Select((body, second) =>
            UploadAsync(mallory, $"mallory-tessaly_e-2024-03-09-21-07-4{second}.dat", body, patience.Token)).ToList();

        // The client sends a body also after a refusal, so each is asked for, whether it was taken or not.
        await Task.WhenAll(bodies.Select(body => body.Asked));
        // Ann's two files pass while Mallory's bodies are still held, which is the point of the
        // test, so the release has to come after.
        await UploadReportAsync((await JoinAsync("ann", from: "127.0.0.3")).Http, $"ann-{Record}");

        // Which two of the four were taken is chance, so the answers are sorted: 200 comes before
        // 429.
        bodies.ForEach(body => body.Release());
        Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            (await Task.WhenAll(held)).Order());
    }

    // Through a proxy, eight /64s of one /48 hold no more places than four times one of them; two such /48s fill them.
    // An upload that finds
    // every place taken costs its address nothing of its minute, and the operator is told.
    [Fact]
    public async Task UploadsInFlightAreCountedByTheSlash48TooAndAFullSetOfPlacesTakesNoTokenAndIsLogged()
    {
        // With one upload a minute for a network, each step below needs a fresh address, or the
        // minute's bound would answer first. The least rate of one byte a second keeps the held
        // bodies, silent after their first byte, from being cut soon for slowness.
        Settings = Settings with
        {
            UploadsInFlight = 8,
            UploadsPerAddress = 1,
            UploadsPerMinute = 1,
            UploadLeastRate = 1,
            TrustedProxies = [IPAddress.Parse("127.0.0.4")],
        };
        // One connection from the proxy's address serves the whole test; the sender changes with
        // the forwarded address.
        var http = (await JoinAsync("ann", from: "127.0.0.4")).Http;
        var sent = 0;
        // Numbers the uploads so that no two of them write the same file.
        Task<HttpStatusCode> UploadFromAsync(string address, HttpContent body)
        {
            var name = $"ann-tessaly_e-2024-03-09-21-07-{++sent:00}.dat";
            return UploadAsync(http, name, body, address);
        }

        var bodies = new List<HeldBody>();
        // Starts eight held uploads, with 1 to 8 put in the address's fourth group, which makes
        // eight different /64s of one /48. The bodies are also added to the shared list, so that
        // they can be released together.
        List<Task<HttpStatusCode>> Trickle(string format)
        {
            var held = Enumerable.Range(0, 8).Select(_ => new HeldBody(10)).ToList();
            bodies.AddRange(held);
            return [.. held.Select((body, network) => UploadFromAsync(string.Format(format, network + 1), body))];
        }

        // The client sends a body also after a refusal, so each is asked for, whether it was taken or not.
        var one = Trickle("2001:db8:a:{0}::1");
        await Task.WhenAll(bodies.Select(body => body.Asked));
        // Four of the eight places are held by the first /48, so an unrelated network still gets
        // one.
        Assert.Equal(HttpStatusCode.OK, await UploadFromAsync("2001:db8:c::1", Body(10)));

        // The second /48 takes the other four places. The next upload is refused with 503 for lack
        // of a place, not with 429 for asking too much.
        var other = Trickle("2001:db8:b:{0}::1");
        await Task.WhenAll(bodies.Select(body => body.Asked));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await UploadFromAsync("2001:db8:d::1", Body(10)));
        Assert.Contains("Refused an upload from 2001:db8:d::/64: every place for uploads is taken (8 in all).", Log);

        bodies.ForEach(body => body.Release());
        // Four of eight in each /48 got a place: four times the one place of a /64.
        foreach (var site in new[] { one, other })
        {
            Assert.Equal(
                [.. Enumerable.Repeat(HttpStatusCode.OK, 4), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4)],
                (await Task.WhenAll(site)).Order());
        }

        // Until the server has seen the held ones end, the places may still be full.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // This is the address that was refused with 503 before. It has one upload a minute, so had
        // that refusal, or one in this loop, used it up, the answer would be 429 and the check
        // inside would fail.
        while (await UploadFromAsync("2001:db8:d::1", Body(10)) is var status && status != HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            await Task.Delay(10, patience.Token);
        }
    }

    // Through a proxy, eight /64s of one /48 begin four times the uploads of one of them in a minute, and keep four
    // times its share in the folder, where the oldest of the /48 gives way; another /48 is counted on its own.
    [Fact]
    public async Task TheNetworksOfOneSlash48ShareTheirMinuteOfUploadsAndTheirRoomInTheFolder()
    {
        // One upload a minute and one block for each /64, hence four of both for a /48.
        Settings = Settings with
        {
            UploadsPerMinute = 1,
            UploadShare = Block,
            TrustedProxies = [IPAddress.Parse("127.0.0.4")],
        };
        var http = (await JoinAsync("ann", from: "127.0.0.4")).Http;
        string Name(int report) => $"ann-tessaly_e-2024-03-09-21-07-{report:00}.dat";
        // Sends one report from each network of the range, one after the other. The network's
        // number is also the report's, so the stored names tell which networks' files were kept.
        async Task<HttpStatusCode[]> SendAsync(string format, int from, int to)
        {
            List<HttpStatusCode> answers = [];
            for (var network = from; network <= to; network++)
                answers.Add(await UploadAsync(http, Name(network), Body(10), string.Format(format, network)));
            return [.. answers];
        }

        Assert.Equal(
            [.. Enumerable.Repeat(HttpStatusCode.OK, 4), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4)],
            await SendAsync("2001:db8:a:{0}::1", 1, 8));
        // The first /48 has used up its minute, and this one is not held to that.
        Assert.Equal([HttpStatusCode.OK], await SendAsync("2001:db8:b:{0}::1", 9, 9));

        // The /64 that its /48 refused kept its own token, and takes the /48's next; its neighbour waits for another.
        Clock.Advance(TimeSpan.FromSeconds(15));
        // Four uploads a minute for the /48 come back one every 15 seconds. Network 5 takes that
        // one, and 6 has to wait.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests], await SendAsync("2001:db8:a:{0}::1", 5, 6));
        // A minute brings back enough for the /48, and 6, 7 and 8 had not used their own uploads.
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK],
            await SendAsync("2001:db8:a:{0}::1", 6, 8));
        // The /48 keeps four blocks, so reports 5 to 8 pushed out 1 to 4 in turn. Report 9 came
        // from the other /48 and is not counted with them.
        Assert.Equal([.. new[] { 5, 6, 7, 8, 9 }.Select(Name)], Stored());
    }

    [Fact]
    public async Task UploadsBeyondThoseInFlightAreRefusedAtOnceAndACutOneLeavesNothing()
    {
        // The loop below asks again and again, so the minute's bound is set high enough not to
        // answer instead.
        Settings = Settings with { UploadsInFlight = 2, UploadsPerMinute = 10_000 };
        var http = (await JoinAsync("ann")).Http;
        var (cut, held) = (new HeldBody(10), new HeldBody(10));
        using var cutting = new CancellationTokenSource();
        var cutArriving = UploadAsync(http, $"ann-{Record}.dat", cut, cutting.Token);
        var heldArriving = UploadAsync(http, $"ann-{Record}.meta", held);
        // Both places are taken for certain only when the server has asked for both bodies.
        await Task.WhenAll(cut.Asked, held.Asked);

        // A server that kept the third waiting would never answer before the first two end.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var third = "ann-tessaly_e-2024-03-09-21-07-46.dat";
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await UploadAsync(http, third, Body(10), patience.Token));

        // The cut one gives its place back once the server sees the cut, while the held one keeps its own.
        await cutting.CancelAsync();
        // The client gives up at once, but the server may notice later, which is why the loop
        // below keeps asking.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cutArriving);
        // Until the place is free, 503 is the one answer allowed; another would fail at once, and
        // waiting without end is stopped by the token.
        while (await UploadAsync(http, third, Body(10), patience.Token) is var status && status != HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            await Task.Delay(10, patience.Token);
        }

        held.Release();
        Assert.Equal(HttpStatusCode.OK, await heldArriving);

        // An unannounced length is held to the limit as it arrives.
        var tooLong = new HeldBody(1024 * 1024 + 1, announced: false);
        // Released beforehand, the body runs through without a stop. It is one byte over the limit
        // and has no announced length, so the server has to count what arrives.
        tooLong.Release();
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await UploadAsync(http, third, tooLong));
        // The third name was stored by the loop above and is still there after the refusal, and
        // the cut .dat left neither a file nor a .tmp.
        Assert.Equal([third, $"ann-{Record}.meta"], Stored());
    }

    // A thousand bytes a second is fast enough for the web server's least rate, and would keep the only place for the
    // best part of an hour; it is cut either by the time that an upload may take or by the least rate of one.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(600, 2000)]
    public async Task AnUploadThatTakesTooLongGivesItsPlaceBack(int seconds, int leastRate)
    {
        // The first case is ended by its time limit of one second, since a rate of 1 byte a second
        // is easily met. The second has ten minutes, but 1,000 bytes a second fall short of its
        // 2,000.
        Settings = Settings with
        {
            UploadsInFlight = 1,
            UploadTimeLimit = TimeSpan.FromSeconds(seconds),
            UploadLeastRate = leastRate,
            UploadsPerMinute = 10_000,
        };
        var http = (await JoinAsync("ann")).Http;
        var trickled = new TrickledBody();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var slow = UploadAsync(http, $"ann-{Record}.dat", trickled, patience.Token);
        await trickled.Asked;

        var next = $"ann-{Record}.meta";
        // The slow upload holds the only place, so the second file can succeed only after the
        // server has cut the slow one.
        while (await UploadAsync(http, next, Body(10), patience.Token) is var status && status != HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            await Task.Delay(10, patience.Token);
        }

        // The server has let go of the upload by now; cancelling the token ends the client's side
        // too, so that the task can be awaited.
        await patience.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => slow);
        Assert.Equal([next], Stored());
    }

    /// <summary>
    /// The expected text is either the seven bounds, in the order in which they are joined below,
    /// or the name of the variable that the error must mention. Megabytes are read as 1,048,576
    /// bytes: 5 gives 5,242,880, 3 gives 3,145,728, and the default share of 67,108,864 is 64 of
    /// them. A short name that begins with S_ continues TESSALY_UPLOAD directly, as in
    /// TESSALY_UPLOADS_IN_FLIGHT; the others get an underscore first.
    /// </summary>
    [Theory]
    [InlineData("", "10 1073741824 32 4 20 67108864 1024")]
    [InlineData(
        "REPORTS_KEPT=1 MAX_MB=5 S_IN_FLIGHT=200 S_PER_ADDRESS=2 S_PER_MINUTE=6 SHARE_MB=3 LEAST_RATE=100",
        "1 5242880 200 2 6 3145728 100")]
    [InlineData("REPORTS_KEPT=0", "TESSALY_UPLOAD_REPORTS_KEPT")]
    [InlineData("MAX_MB=-1", "TESSALY_UPLOAD_MAX_MB")]
    [InlineData("S_IN_FLIGHT=many", "TESSALY_UPLOADS_IN_FLIGHT")]
    [InlineData("S_PER_ADDRESS=0", "TESSALY_UPLOADS_PER_ADDRESS")]
    [InlineData("S_PER_MINUTE=1.5", "TESSALY_UPLOADS_PER_MINUTE")]
    [InlineData("SHARE_MB=0", "TESSALY_UPLOAD_SHARE_MB")]
    [InlineData("LEAST_RATE=fast", "TESSALY_UPLOAD_LEAST_RATE")]
    public void TheUploadBoundsAreReadOrRefusedByName(string variables, string expected)
    {
        // Each variable is written without its common beginning, TESSALY_UPLOAD.
        var environment = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => "TESSALY_UPLOAD" + (pair[0].StartsWith("S_") ? "" : "_") + pair[0], pair => pair[1]);
        // A name that is not in the dictionary gives null, as an unset variable does, so the first
        // case reads nothing but defaults.
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => environment.GetValueOrDefault(name));

        // Bounds begin with a digit, so the beginning of the expected text tells the two kinds of
        // case apart.
        if (expected.StartsWith("TESSALY"))
        {
            Assert.Contains(expected, Assert.Throws<ServerStartException>(Read).Message);
        }
        else
        {
            var settings = Read();
            Assert.Equal(expected, string.Join(' ', new long[]
            {
                settings.UploadReportsKept, settings.UploadFolderLimit, settings.UploadsInFlight,
                settings.UploadsPerAddress, settings.UploadsPerMinute, settings.UploadShare, settings.UploadLeastRate,
            }));
        }
    }

    [Fact]
    public async Task ALoginNeedsAUsableDeviceId()
    {
        var http = (await StrangerAsync()).Http;

        // No JSON, JSON that is no object, an object without an id, an id that is no text, and an
        // id with path characters: all have to end as a 400.
        foreach (var body in new[] { "", "[]", "null", "{}", """{"deviceId":7}""", """{"deviceId":"../x"}""" })
        {
            var response = await http.PostAsync("/auth/login", new StringContent(body));
            Assert.Equal((body, HttpStatusCode.BadRequest), (body, response.StatusCode));
        }
    }

    [Fact]
    public async Task NewPlayersFromOneAddressAreBoundedButNotReturningOnesNorOtherAddresses()
    {
        Settings = Settings with { NewPlayersPerAddress = 3 };
        var attacker = await StrangerAsync(from: "127.0.0.2");
        // These three use up what the address may create.
        foreach (var id in new[] { "new-0", "new-1", "new-2" })
            await attacker.LogInAsync(id);

        // A forwarded address counts for nothing from a peer that is no named proxy.
        attacker.Http.DefaultRequestHeaders.Add("X-Forwarded-For", "10.1.2.3");
        using (var refused = await PostLoginAsync(attacker.Http, "new-3"))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.Contains("new players", await refused.Content.ReadAsStringAsync());
            Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }

        // The address is still used up, but new-0 exists already, so its login takes nothing from
        // the bound.
        Assert.False((await attacker.LogInAsync("new-0")).isNewUser);
        var honest = await JoinAsync("honest", from: "127.0.0.3");
        Assert.Equal(10000, honest.Greeting.user!.gold);
        // The refused new-3 left no row.
        Assert.Equal(["honest", "new-0", "new-1", "new-2"], AskDatabase("SELECT id FROM players ORDER BY id"));
    }

    [Fact]
    public async Task BehindANamedProxyEachForwardedAddressIsBoundedOnItsOwn()
    {
        // One new player for an address or a /64, and so four for a /48.
        Settings = Settings with { NewPlayersPerAddress = 1, TrustedProxies = [IPAddress.Parse("127.0.0.4")] };
        var proxy = await StrangerAsync(from: "127.0.0.4");
        (string Forwarded, string Id, HttpStatusCode Status)[] logins =
        [
            ("10.0.0.1", "a", HttpStatusCode.OK),
            ("10.0.0.1", "b", HttpStatusCode.TooManyRequests),
            ("10.0.0.2", "c", HttpStatusCode.OK),
            ("2001:db8:0:1::5", "d", HttpStatusCode.OK),
            ("2001:db8:0:1::6", "e", HttpStatusCode.TooManyRequests),

            // A /48 makes four times as many as one of its /64s, and no more, however many /64s it uses.
            ("2001:db8:0:2::1", "f", HttpStatusCode.OK),
            ("2001:db8:0:3::1", "g", HttpStatusCode.OK),
            ("2001:db8:0:ffff::1", "h", HttpStatusCode.OK),
            ("2001:db8:0:5::1", "i", HttpStatusCode.TooManyRequests),
            ("2001:db8:1:5::1", "j", HttpStatusCode.OK),
        ];

        // The header is set on the request and not on the client, because the sender changes from
        // row to row.
        async Task<HttpStatusCode> LogInAsync(string forwarded, string id)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/auth/login") { Content = LoginBody(id) };
            request.Headers.Add("X-Forwarded-For", forwarded);
            using var response = await proxy.Http.SendAsync(request);
            return response.StatusCode;
        }

        // The rows build on each other. Player d uses its /64's only leave and the first of the
        // /48's four; e is refused by the /64 and costs the /48 nothing; f, g and h take the other
        // three. So i is refused although its /64 is new, and j passes in another /48.
        foreach (var (forwarded, id, status) in logins)
            Assert.Equal((id, status), (id, await LogInAsync(forwarded, id)));

        // The /64 that its /48 refused kept its own leave, which it takes once the /48 has one again.
        Clock.Advance(TimeSpan.FromMinutes(15));
        // Four new players an hour for the /48 come back one every 15 minutes.
        Assert.Equal(HttpStatusCode.OK, await LogInAsync("2001:db8:0:5::1", "i"));
    }

    // Leave comes back one at a time, each on the server's clock a period after the last, and a refusal says when.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task NewPlayersAndUploadsComeBackOnTheServersClockAndARefusalSaysWhen(bool uploads)
    {
        // Two at once, and one more each half hour, or each half minute.
        Settings = Settings with { NewPlayersPerAddress = 2, UploadsPerMinute = 2 };
        // One table of steps serves both bounds: 30 units are half a minute for uploads and half
        // an hour for new players.
        var unit = uploads ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1);
        var http = (await JoinAsync("ann", from: "127.0.0.2")).Http;
        var sent = 0;
        async Task<(HttpStatusCode, double?)> AskAsync()
        {
            // A new number for each request makes each login that of a new player, since a
            // returning one would not be counted, and gives each upload its own file.
            sent++;
            using var response = uploads
                ? await SendAsync(http, $"ann-tessaly_e-2024-03-09-21-07-{sent:00}.dat", Body(10))
                : await PostLoginAsync(http, $"new-{sent}");
            // The wait is in seconds, and null if the answer has no Retry-After.
            return (response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds);
        }

        // Ann's login took one of the two new players; a first upload takes one of the two uploads.
        if (uploads)
            Assert.Equal((HttpStatusCode.OK, null), await AskAsync());
        (int Later, HttpStatusCode Status, int? RetryAfter)[] steps =
        [
            (0, HttpStatusCode.OK, null),
            (0, HttpStatusCode.TooManyRequests, 30),
            (21, HttpStatusCode.TooManyRequests, 9),
            (9, HttpStatusCode.OK, null),
            (0, HttpStatusCode.TooManyRequests, 30),

            // A full bucket holds no more than its two, and a new period begins with the next one taken.
            (120, HttpStatusCode.OK, null),
            (0, HttpStatusCode.OK, null),
            (0, HttpStatusCode.TooManyRequests, 30),
        ];

        // After the first step the bucket is empty, and the next leave is 30 units away. After 21
        // of them 9 remain, and after those 9 the request passes. The 120 units would bring four
        // leaves, but two are all that the bucket holds, so the third request is refused.
        foreach (var (later, status, retryAfter) in steps)
        {
            Clock.Advance(later * unit);
            var (answer, wait) = await AskAsync();
            // A null wait stays null in the product. For new players, 9 units become 540 seconds.
            Assert.Equal((sent, status, retryAfter * unit.TotalSeconds), (sent, answer, wait));
        }
    }

    [Fact]
    public async Task AnAddressHoldsOnlyItsShareOfConnectionsAtEveryStageButANamedProxyCarriesMany()
    {
        // Three connections for an address, which the three unfinished ones below use up.
        Settings = Settings with { ConnectionsPerAddress = 3, TrustedProxies = [IPAddress.Parse("127.0.0.4")] };
        await StartAsync();

        // One that never begins TLS, one that never sends a request, and one that trickles its headers.
        using var raw = await ConnectFromAsync("127.0.0.2");
        using var idle = await TlsFromAsync("127.0.0.2");
        using var trickling = await TlsFromAsync("127.0.0.2");
        await trickling.WriteAsync("GET / HTTP/1.1\r\nHost: x\r\nX-Slow: a"u8.ToArray());
        // The fourth is dropped before TLS is set up, which the client sees as an IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => TlsFromAsync("127.0.0.2"));

        // Another address can still connect and play while the first one's places are all held.
        var ann = await JoinAsync("ann", from: "127.0.0.3");
        Assert.Equal(10000, (await ann.SpendAsync(0)).gold);

        // A place comes back once its connection has gone.
        raw.Dispose();
        // The server notices the closed socket in its own time, so opening is tried again until it
        // works.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!await OpensAsync("127.0.0.2"))
            await Task.Delay(10, patience.Token);

        // Five at once is more than the three for an address, and they are closed only when all
        // five are open.
        SslStream[] carried = [.. await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => TlsFromAsync("127.0.0.4")))];
        foreach (var stream in carried)
            stream.Dispose();
    }

    [Fact]
    public async Task ConnectionsThatSendNoRequestOrTrickleTheirHeadersAreCutSoon()
    {
        // A single second, so that the test can see the cuts well within its patience.
        Settings = Settings with { HandshakeTimeout = TimeSpan.FromSeconds(1) };
        await StartAsync();
        // Wrapped as a stream so that EndsAsync can read it like the two others.
        using var raw = new NetworkStream(await ConnectFromAsync("127.0.0.2"), ownsSocket: true);
        using var idle = await TlsFromAsync("127.0.0.2");
        using var trickling = await TlsFromAsync("127.0.0.2");
        await trickling.WriteAsync("GET / HTTP/1.1\r\nHost: x\r\nX-Slow: "u8.ToArray());

        // Far beyond the setting, and short of what the web server allows each of them by default.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(8));
        // Ten bytes a second keep this connection busy, so a limit on idle time alone would not
        // end it; it takes one on the headers as a whole. The loop ends when a write fails or
        // patience runs out.
        var trickle = Task.Run(async () =>
        {
            while (!patience.IsCancellationRequested)
            {
                await trickling.WriteAsync("a"u8.ToArray(), patience.Token);
                await Task.Delay(100, patience.Token);
            }
        });

        // A connection that the server leaves open fails the test here: the token then cancels the
        // read, and EndsAsync does not catch that.
        foreach (var stream in new Stream[] { raw, idle, trickling })
            await EndsAsync(stream, patience.Token);
        // Awaits the writer so that it does not outlive the test. What it fails with depends on
        // how the connection was cut, so the kind of exception is left open.
        await Assert.ThrowsAnyAsync<Exception>(() => trickle);
    }

    /// <summary>
    /// The expected text lists new players, connections and sockets for an address, the seconds for
    /// a handshake and the proxies, or else names the refused variable. Without proxies it ends in
    /// a space, as the joined list is empty. A maximum of 20 connections brings the sockets down
    /// from 100 to 10. Spaces after the commas of the proxy list are accepted, and a host name is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "30 200 100 10 ")]
    [InlineData(new[] { "TESSALY_MAX_CONNECTIONS=20" }, "30 200 10 10 ")]
    [InlineData(
        new[]
        {
            "TESSALY_NEW_PLAYERS_PER_ADDRESS=5", "TESSALY_CONNECTIONS_PER_ADDRESS=9", "TESSALY_SOCKETS_PER_ADDRESS=4",
            "TESSALY_HANDSHAKE_SECONDS=3", "TESSALY_TRUSTED_PROXIES=10.0.0.2, ::1",
        },
        "5 9 4 3 10.0.0.2,::1")]
    [InlineData(new[] { "TESSALY_SOCKETS_PER_ADDRESS=2000" }, "TESSALY_SOCKETS_PER_ADDRESS")]
    [InlineData(new[] { "TESSALY_NEW_PLAYERS_PER_ADDRESS=0" }, "TESSALY_NEW_PLAYERS_PER_ADDRESS")]
    [InlineData(new[] { "TESSALY_HANDSHAKE_SECONDS=soon" }, "TESSALY_HANDSHAKE_SECONDS")]
    [InlineData(new[] { "TESSALY_TRUSTED_PROXIES=10.0.0.2,proxy.example" }, "TESSALY_TRUSTED_PROXIES")]
    public void TheAddressBoundsAreReadOrRefusedByName(string[] variables, string expected)
    {
        var environment = variables.Select(pair => pair.Split('=')).ToDictionary(pair => pair[0], pair => pair[1]);
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => environment.GetValueOrDefault(name));

        if (expected.StartsWith("TESSALY_", StringComparison.Ordinal))
        {
            Assert.Contains(expected, Assert.Throws<ServerStartException>(Read).Message);
            return;
        }

        var settings = Read();
        Assert.Equal(
            expected,
            $"{settings.NewPlayersPerAddress} {settings.ConnectionsPerAddress} {settings.SocketsPerAddress} "
            + $"{settings.HandshakeTimeout.TotalSeconds} {string.Join(',', settings.TrustedProxies)}");
    }

    private static StringContent LoginBody(string id) =>
        new(WireJson.Write(new LoginRequest { deviceId = id, dev = "linux" }));

    private static Task<HttpResponseMessage> PostLoginAsync(HttpClient http, string id) =>
        http.PostAsync("/auth/login", LoginBody(id));

    /// <summary>Waits until the server closes the stream, or cuts it.</summary>
    private static async Task EndsAsync(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[1024];
        // A read of 0 bytes is an orderly close, and an IOException is a connection that was
        // reset. Cancellation passes through to the caller, which makes it the sign that the
        // server did not end the stream in time.
        try
        {
            while (await stream.ReadAsync(buffer, cancel) > 0)
            {
                // A refusal may come first.
            }
        }
        catch (IOException)
        {
            // Cut rather than closed.
        }
    }

    private async Task<Socket> ConnectFromAsync(string from)
    {
        var connection = new Socket(SocketType.Stream, ProtocolType.Tcp);
        connection.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        await connection.ConnectAsync(IPAddress.Loopback, Server!.Address.Port);
        return connection;
    }

    /// <summary>
    /// Opens a TLS connection but sends no request. The certificate is compared by its hash with
    /// the server's own, so other validation errors do not matter. Disposing the stream also closes
    /// the socket below it.
    /// </summary>
    private async Task<SslStream> TlsFromAsync(string from)
    {
        var expected = Server!.Certificate;
        var tls = new SslStream(
            new NetworkStream(await ConnectFromAsync(from), ownsSocket: true),
            leaveInnerStreamOpen: false,
            (_, certificate, _, _) => certificate?.GetCertHashString() == expected.GetCertHashString());
        try
        {
            await tls.AuthenticateAsClientAsync("localhost");
            return tls;
        }
        catch
        {
            // A failed handshake must not leave the socket open, where it might go on holding one
            // of the address's places.
            await tls.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Tries one connection and closes it again at once, so that the attempt itself keeps no place.
    /// A refusal shows as an IOException; other failures are passed on.
    /// </summary>
    private async Task<bool> OpensAsync(string from)
    {
        try
        {
            using var tls = await TlsFromAsync(from);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The content is zeros, since the tests look at lengths and names alone. The length is
    /// announced.
    /// </summary>
    private static ByteArrayContent Body(int bytes) => new(new byte[bytes]);

    /// <param name="forwarded">The address that a proxy names as the sender's, if any.</param>
    private static async Task<HttpResponseMessage> SendAsync(
        HttpClient http, string name, HttpContent body, CancellationToken cancel = default, string? forwarded = null)
    {
        // Escaping turns a slash, a backslash or a line break into part of a single segment, as in
        // "..%2Fann-1", so the client does not tidy the path and the server gets the odd name
        // whole. Disposing the request also disposes the body, so a body serves for one call.
        using var request = new HttpRequestMessage(HttpMethod.Put, $"/upload/{Uri.EscapeDataString(name)}");
        request.Content = body;
        // The client holds the body back until the server says to continue, or until a short wait
        // has passed. This is what lets a body's Asked stand for the server having begun on the
        // upload.
        request.Headers.ExpectContinue = true;
        if (forwarded is not null)
            request.Headers.Add("X-Forwarded-For", forwarded);
        return await http.SendAsync(request, cancel);
    }

    /// <summary>
    /// Keeps the status alone and disposes the response; tests that read its text or headers call
    /// SendAsync.
    /// </summary>
    private static async Task<HttpStatusCode> UploadAsync(
        HttpClient http, string name, HttpContent body, CancellationToken cancel = default)
    {
        using var response = await SendAsync(http, name, body, cancel);
        return response.StatusCode;
    }

    /// <summary>
    /// Chosen by a text as the fourth argument, which goes out as the forwarded address; it counts
    /// only if the client's own address is a trusted proxy.
    /// </summary>
    private static async Task<HttpStatusCode> UploadAsync(HttpClient http, string name, HttpContent body, string forwarded)
    {
        using var response = await SendAsync(http, name, body, forwarded: forwarded);
        return response.StatusCode;
    }

    /// <summary>
    /// Sends the two files of one report, .meta first, and fails the test if either is refused. The
    /// stem carries the sender's id but no extension.
    /// </summary>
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
        /// <summary>
        /// Continuations run elsewhere, so a test that awaits Asked does not go on inside the code
        /// that is sending the body.
        /// </summary>
        private readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Asked => asked.Task;

        /// <summary>
        /// The base class requires this form without a token; it passes on one that is never
        /// cancelled.
        /// </summary>
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, default);

        protected override async Task SerializeToStreamAsync(
            Stream stream, TransportContext? context, CancellationToken cancel)
        {
            asked.TrySetResult();
            // A hundred bytes every tenth of a second make the thousand a second.
            for (int sent = 0; sent < Length; sent += 100)
            {
                await stream.WriteAsync(new byte[100], cancel);
                // Without the flush the bytes might gather in a buffer, and the server would see
                // silence followed by a burst instead of a steady trickle.
                await stream.FlushAsync(cancel);
                await Task.Delay(100, cancel);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // The size is announced, so the server knows from the start how much is meant to come.
            length = Length;
            return true;
        }
    }

    /// <summary>
    /// The body stops after its first byte until Release is called or the request is cancelled, so
    /// a test that does neither waits on it without end. A release before the sending is remembered
    /// and removes the stop. If announced is false, the length stays unknown to the server until
    /// the body ends.
    /// </summary>
    private sealed class HeldBody(int length, bool announced = true) : HttpContent
    {
        /// <summary>
        /// Both sources run their continuations elsewhere, so neither the test nor the sending of
        /// the body goes on inside the other's call.
        /// </summary>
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
            // An empty body has no first byte to send, and length - 1 below would be a negative
            // array size.
            if (length == 0)
                return;
            // The first byte is flushed so that the server has an upload in progress and not just
            // its headers.
            await stream.WriteAsync(new byte[1], cancel);
            await stream.FlushAsync(cancel);
            // Waiting with the token lets a cancelled request leave at once, which the tests that
            // cut an upload depend on.
            await released.Task.WaitAsync(cancel);
            // The rest after the first byte; for a length of 1 this is an empty write.
            await stream.WriteAsync(new byte[length - 1], cancel);
        }

        protected override bool TryComputeLength(out long announcedLength)
        {
            // Returning false makes the client send the body without a Content-Length; the -1 is
            // then not used as a length.
            announcedLength = announced ? length : -1;
            return announced;
        }
    }
}
