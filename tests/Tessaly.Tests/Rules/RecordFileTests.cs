/*
 * Checks that games survive a round trip through a save file and that damaged or contradictory
 * files are refused. Each test works on one file in a temporary folder of its own, mostly starting
 * from TestGames.Finished and changing either the game before saving or the bytes afterwards.
 * Loaded games are compared as JSON and by replaying their records with Rebuild. Refusals go
 * through AssertRefused, which also demands that the file keeps its bytes.
 */
using System.Formats.Nrbf;
using System.Text.Json;
using Tessaly.Foundation;
using Tessaly.Rules;
using Tessaly.Rules.Files;

namespace Tessaly.Tests.Rules;

public sealed class RecordFileTests : IDisposable
{
    /// <summary>
    /// System.Text.Json leaves out public fields unless told otherwise, and data held in fields
    /// would then drop out of the comparison unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions WithFields = new() { IncludeFields = true };

    /// <summary>
    /// Each entry spoils a finished 9-line game of nine moves in one way. Move 10 at (4,4) lands on
    /// the black stone at E5, recordList[3] is the move J2 that took J1, and 49 ownership values
    /// fit 7 lines instead of 81 for 9. With the handicap set to 0, the last move captures a stone
    /// that was never placed.
    /// </summary>
    private static readonly Dictionary<string, Action<GameInfo>> Faults = new()
    {
        ["size too large"] = game => game.lineCnt = game.Rule.lineCnt = int.MaxValue,
        ["size too small"] = game => game.lineCnt = game.Rule.lineCnt = 6,
        ["two sizes"] = game => game.Rule.lineCnt = 13,
        ["no rule"] = game => game.rule = null,
        ["handicap of ten"] = game => game.Rule.handicap = 10,
        ["half a clock"] = game => game.Rule.gameTime = [600],
        ["stone off the board"] = game => game.recordList[0].x = 9,
        ["stone on a stone"] = game => game.recordList.Add(new Record(STONE.black, 10, 4, 4)),
        ["stone of no colour"] = game => game.recordList[0].stone = STONE.wall,
        ["capture of a later move"] = game => game.recordList[3].deadList![0].seq = 50,
        ["capture of a missing handicap stone"] = game => game.Rule.handicap = 0,
        ["one capture count"] = game => game.traceInfo = [new()],
        ["count of another board"] = game => game.ownership = new float[49],
    };

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tessaly-");

    /// <summary>
    /// Only the names go to the theory. The test looks up the action itself, so each case is shown
    /// under a readable string.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    private string FilePath => Path.Combine(folder.FullName, RecordFile.SAVE_FILE);

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void A_game_survives_saving_and_is_rebuilt_from_its_records()
    {
        GameInfo played = TestGames.Finished();
        played.save(FilePath);

        // The file is loaded into a fresh game, so nothing of the played one can help. Rebuild
        // puts the handicap stones and the moves on the board again and returns the stones in that
        // order.
        var game = new GameInfo(9);
        game.set(GameInfo.load(FilePath)!);
        List<Stone> stones = game.Rebuild();

        Assert.Equal(Content(played), Content(game));
        Assert.Equal("black E4 E5 G3 H1 J2 took 1, white B7 C6 C8 D7 took 1", game.Position());
        // The first handicap stone, C7, is taken by the last move, C6. Rebuild must link to that
        // very stone object, not to an equal copy.
        Assert.Same(stones[0], Assert.Single(stones[^1].deadStoneList));
        // A move without captures keeps a null list; an empty one would change the saved content.
        Assert.Null(game.recordList[0].deadList);
    }

    [Fact]
    public void The_stream_has_the_class_and_member_names_that_other_readers_expect()
    {
        TestGames.Finished().save(FilePath);
        using FileStream file = File.OpenRead(FilePath);
        // The second result maps ids to all records in the stream, so nested objects can be
        // checked without walking down from the root.
        NrbfDecoder.Decode(file, out var records);

        // The names are part of the file format: renaming a class or field, or changing the order
        // of fields, breaks this list. An enum appears as a class with the single member value__.
        string[] expected =
        [
            "DeadRecord: stone seq x y",
            "GAME_LEVEL: value__",
            "GAME_MODE: value__",
            "GAME_SUBLEVEL: value__",
            "GAME_TYPE: value__",
            "GameCountingResult: blackScore whiteScore blackTotalStrong whiteTotalStrong blackStrong whiteStrong " +
                "komi blackAcquiredStoneCnt whiteAcquiredStoneCnt",
            "GameInfo: lineCnt startDate rule recordList traceInfo countingResult ownership",
            "Record: stone seq x y winRate deadList",
            "Rule: gameMode gameType playerStone recordFile rule komi handicap gameLevel gameSubLevel lineCnt gameTime",
            "STONE: value__",
            "System.Collections.Generic.List`1[[DeadRecord, Tessaly]]: _items _size _version",
            "System.Collections.Generic.List`1[[Record, Tessaly]]: _items _size _version",
            "TraceInfo: x y acquireStoneCnt x_get y_get",
        ];
        // A class can occur many times in the stream, once for some of its objects, so Distinct
        // reduces it to one line. Ordinal order keeps the result independent of the machine's
        // culture.
        Assert.Equal(expected, records.Values.OfType<ClassRecord>()
            .Select(record => $"{record.TypeName.FullName}: {string.Join(' ', record.MemberNames)}")
            .Distinct()
            .Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_game_from_before_sizes_and_levels_plays_on_19_lines_at_level_1()
    {
        // The size is 0 and the rule sets neither lines nor levels. The move at (18,18) fits only
        // if the board is taken to have 19 lines.
        new GameInfo(0) { rule = new Rule { komi = 7.5f }, recordList = [new(STONE.black, 1, 18, 18)] }.save(FilePath);

        new GameInfo(19).set(GameInfo.load(FilePath)!);

        // The rule is read from the shared Rule.Instance, so loading and setting a game must also
        // update that, keeping the saved komi of 7.5.
        Rule live = Rule.Instance;
        Assert.Equal((19, 7.5f), (live.lineCnt, live.komi));
        Assert.Equal((GAME_LEVEL.LEVEL1, GAME_SUBLEVEL.LEVEL1), (live.gameLevel, live.gameSubLevel));
    }

    /// <summary>
    /// A summary is a readable file of another type, so load answers null and removes it, and the
    /// second load finds no file. An unreadable file is treated differently: it raises an error and
    /// stays.
    /// </summary>
    [Fact]
    public void A_summary_reads_back_but_is_deleted_when_loaded_as_a_game()
    {
        GameInfo game = TestGames.Finished();
        var meta = new GameMeta { startDate = game.startDate, endDate = DateTime.Now, rule = game.Rule, totalSeq = 9 };
        Helper.SaveObject(FilePath, meta);

        Assert.Equal(Json(meta), Json(Assert.IsType<GameMeta>(Helper.LoadObject(FilePath))));
        Assert.Null(GameInfo.load(FilePath));
        Assert.Throws<FileNotFoundException>(() => GameInfo.load(FilePath));
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_game_that_cannot_be_rebuilt_is_an_error_and_stays_on_disk(string fault)
    {
        // Saving accepts the spoiled game without complaint; the contradiction is found only on
        // loading.
        GameInfo game = TestGames.Finished();
        Faults[fault](game);
        game.save(FilePath);

        AssertRefused(File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_foreign_or_truncated_file_is_an_error_and_stays_on_disk()
    {
        AssertRefused("(;GM[1]SZ[19];B[pd])"u8.ToArray());

        byte[] whole = SavedBytes();
        // Cuts at every seventh length, starting with the empty file. The cut of a single byte
        // after the loop covers the nearest miss.
        for (int length = 0; length < whole.Length; length += 7)
            AssertRefused(whole[..length]);
        AssertRefused(whole[..^1]);
    }

    [Fact]
    public void Damage_to_any_byte_gives_the_error_or_a_playable_game_and_never_deletes_the_file()
    {
        byte[] whole = SavedBytes();
        // The fixed seed flips the same bits on each run, so a failure can be repeated.
        var random = new Random(1);
        for (int i = 0; i < whole.Length; i++)
        {
            byte[] damaged = [.. whole];
            // Exclusive or with a single set bit always changes the byte, so no round tests an
            // undamaged file.
            damaged[i] ^= (byte)(1 << random.Next(8));
            Overwrite(damaged);

            GameInfo? game = null;
            // Some flips only alter a value, such as the komi, and still leave a valid game. That
            // game must then rebuild with at least one stone. A null, which load returns when it
            // deletes a summary, fails the type check.
            if (Xunit.Record.Exception(() => game = GameInfo.load(FilePath)) is { } error)
                Assert.IsType<InvalidDataException>(error);
            else
                Assert.NotEmpty(Assert.IsType<GameInfo>(game).Rebuild());
        }

        // A header that names the game's rule as the root.
        AssertRefused([whole[0], 3, .. whole[2..]]);
    }

    /// <summary>
    /// The list says it holds no moves, so null slots in its array are spare capacity and are
    /// ignored. A declared length of a billion must be refused before an array of that size is
    /// created: its references alone would need gigabytes, while the test allows ten million bytes,
    /// including those for building the file.
    /// </summary>
    [Fact]
    public void Spare_slots_of_a_list_are_skipped_but_no_memory_is_taken_for_a_billion()
    {
        Overwrite(WithSpareMoveSlots(4));
        Assert.Empty(GameInfo.load(FilePath)!.recordList);

        long before = GC.GetAllocatedBytesForCurrentThread();
        AssertRefused(WithSpareMoveSlots(1_000_000_000));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 10_000_000);
    }

    [Fact]
    public void Saving_never_writes_into_the_previous_file()
    {
        byte[] previous = SavedBytes();
        // Sharing for writing and deleting lets the save go ahead while this reader is open.
        using var reader = new BinaryReader(
            File.Open(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));

        // An object of a type that can't be saved must fail before the existing file is touched.
        Assert.Throws<ArgumentException>(() => Helper.SaveObject(FilePath, new Version()));
        Assert.Equal(previous, File.ReadAllBytes(FilePath));
        Helper.SaveObject(FilePath, new GameMeta());

        // The open reader still sees the old bytes although the path now gives the new object, so
        // the save puts a new file in place of the old one. A crash halfway can't leave a mixture.
        // The folder must hold one file afterwards, so no temporary file is left behind.
        Assert.Equal(previous, reader.ReadBytes(previous.Length));
        Assert.IsType<GameMeta>(Helper.LoadObject(FilePath));
        Assert.Single(folder.GetFiles());
    }

    /// <summary>
    /// The pattern picks out the type by the letter after the underscore, which drops the END game
    /// of the same time. The date and time are padded with zeros, as in 21-07-45.
    /// </summary>
    [Fact]
    public void Finished_games_are_named_by_type_and_time_and_listed_newest_first()
    {
        var time = new DateTime(2024, 3, 9, 21, 7, 45);
        (GAME_TYPE, DateTime)[] games =
            [(GAME_TYPE.EARLY, time), (GAME_TYPE.END, time), (GAME_TYPE.EARLY, time.AddDays(1))];
        foreach (var (type, ended) in games)
            File.WriteAllText(Path.Combine(folder.FullName, RecordFile.FinishedName(type, ended) + ".meta"), "");

        Assert.Equal(
            ["tessaly_e-2024-03-10-21-07-45.meta", "tessaly_e-2024-03-09-21-07-45.meta"],
            Helper.SearchFiles(folder.FullName, "tessaly_e*.meta").Select(Path.GetFileName));
    }

    private static string Json(object value) => JsonSerializer.Serialize(value, WithFields);

    private static string Content(GameInfo game) => Json(
        new { game.startDate, game.rule, game.recordList, game.traceInfo, game.countingResult, game.ownership });

    private byte[] SavedBytes()
    {
        TestGames.Finished().save(FilePath);
        return File.ReadAllBytes(FilePath);
    }

    /// <summary>A game without moves, whose array of moves has a run of null slots.</summary>
    private byte[] WithSpareMoveSlots(int count)
    {
        // The rule needs the same 9 lines as the game, because a file with two different sizes is
        // refused for that reason alone.
        new GameInfo(9) { rule = new Rule { lineCnt = 9 } }.save(FilePath);
        byte[] bytes = File.ReadAllBytes(FilePath);

        // Serves as a search mark for the array of moves; 6 is the length of the name Record. The
        // array's length is stored in the four bytes just before it, and its elements follow it.
        byte[] elementType = [4, 6, .. "Record"u8, 2, 0, 0, 0];
        byte[] length = BitConverter.GetBytes(count);
        const byte NullRun = (byte)SerializationRecordType.ObjectNullMultiple;
        int at = bytes.AsSpan().IndexOf(elementType);
        int end = at + elementType.Length;
        // Replaces the stored length and inserts one null run of the same count as the elements.
        // For 4, the array declares four slots and the run fills all four, so the rest of the
        // stream stays in step. The file grows by only five bytes whatever the count.
        return [.. bytes[..(at - length.Length)], .. length, .. elementType, NullRun, .. length, .. bytes[end..]];
    }

    // Truncating a file makes some file systems flush it, which thousands of cases would wait for.
    private void Overwrite(byte[] bytes)
    {
        File.Delete(FilePath);
        File.WriteAllBytes(FilePath, bytes);
    }

    /// <summary>
    /// Assert.Throws accepts only InvalidDataException itself, so an error of another type that
    /// escapes from the decoder fails the test.
    /// </summary>
    private void AssertRefused(byte[] bytes)
    {
        Overwrite(bytes);

        var error = Assert.Throws<InvalidDataException>(() => GameInfo.load(FilePath));

        Assert.StartsWith("'tessaly.dat' is not a readable game record.", error.Message);
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
    }
}
