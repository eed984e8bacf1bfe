/*
 * Runs the game's command line in process with captured output and checks what --replay prints,
 * returns and leaves on disk. The success cases first let the bot record attempts under a data
 * folder with --autoplay, find them through ReplayLibrary and then play one back by its path. The
 * refusal cases start from a small handmade record, spoil its bytes in one way each and expect a
 * usage error. Each test works in a temp folder of its own, removed in Dispose.
 */
using LaneBrawler.App;
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Replays;

/// <summary>--replay through the executable's own entry point: what the bot played headless replays to the
/// same report line and hash; a file that cannot be believed is refused with one line and writes nothing.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and parallel runs don't meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-replays-{Guid.NewGuid():N}");

    /// <summary>
    /// Calls the entry point directly rather than starting a process, with both streams caught in
    /// memory, so a test can compare the exit code and the exact text.
    /// </summary>
    private (ExitCode code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Only a path: nothing here creates the folder, which lets the refusal test use its absence as
    /// proof that nothing was opened.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    [Fact]
    public void Every_attempt_of_a_headless_run_replays_to_its_report_line_and_hash()
    {
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", DataDir);
        Assert.True(code == ExitCode.Ok, stderr);
        // The report lines and the library's attempts are matched by index below, so both must be
        // in the order of play. The count check comes first, because a missing recording would
        // otherwise shift the pairs.
        var reported = stdout.Split('\n').Where(l => l.StartsWith("level")).ToList();
        var files = new ReplayLibrary(DataDir, _ => { }).Attempts();
        Assert.Equal(reported.Count, files.Count);
        Assert.True(File.Exists(Path.Combine(DataDir, "replays", "best-level1.lbreplay")));
        for (int i = 0; i < files.Count; i++)
        {
            // The upper bound keeps recordings small: one that grew past 4 KB for a single attempt
            // fails here even if it replays correctly.
            Assert.InRange(new FileInfo(files[i]).Length, 100, 4096);
            var played = Run("--headless", "--replay", files[i]);
            Assert.True(played.code == ExitCode.Ok, played.stdout + played.stderr);
            var lines = played.stdout.Trim().Split('\n');
            // Splitting on '\n' leaves a '\r' where the platform ends lines with both, hence
            // TrimEnd on each side. The first output line is the report, the second the verdict.
            Assert.Equal(reported[i].TrimEnd(), lines[0].TrimEnd());
            Assert.EndsWith(": same", lines[1].TrimEnd());
        }
    }

    /// <summary>
    /// The first value picks the case in the switch below, the second is text the refusal must
    /// contain. A new kind needs an entry in both places; without a case no file is written at all.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "damaged", "damaged" },
        { "truncated", "truncated" },
        { "foreign version", "format 9" },
        { "not a replay", "not a replay file" },
        { "oversized", "larger than a replay can be" },
        { "hostile count", "damaged" },
        { "hostile length", "longer than twelve hours" },
        { "empty", "not a replay file" },
        { "a folder", "is a folder, not a replay file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_believed_is_refused_with_one_line_and_writes_no_save(string kind, string says)
    {
        Directory.CreateDirectory(_dir);
        var good = ReplayFile.ToBytes(SmallRecord());
        // Shows that the bytes are readable before they are spoiled, so a later refusal comes from
        // the damage and not from a bad starting record.
        Assert.NotNull(ReplayFile.Parse(good, out _));
        string path = Path.Combine(_dir, "bad.lbreplay");
        switch (kind)
        {
            // The third byte from the end lies in the packed body, so the header stays whole and
            // only the content no longer matches its check sum.
            case "damaged": good[^3] ^= 0x5A; File.WriteAllBytes(path, good); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length - 7)]); break;
            // The version is a little-endian ushort after the four-byte mark, so offset 4 is its
            // low byte; 9 there with a zero high byte reads as format 9.
            case "foreign version": good[4] = 9; File.WriteAllBytes(path, good); break;
            case "not a replay": File.WriteAllText(path, "level 1 complete\n"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "oversized":
                // SetLength makes the file one byte longer than the limit without writing any
                // content, so it is the size alone that is tested.
                using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
                break;
            case "hostile count": File.WriteAllBytes(path, HostileCount()); break;
            case "hostile length": File.WriteAllBytes(path, ReplayFile.ToBytes(SmallRecord(updates: int.MaxValue))); break;
        }
        // The form without --headless has to refuse as well, with the same single line and exit
        // code.
        foreach (var headless in new[] { true, false })
        {
            string[] args = headless ? ["--headless", "--replay", path, "--data-dir", DataDir] : ["--replay", path, "--data-dir", DataDir];
            var (code, stdout, stderr) = Run(args);
            Assert.Equal(ExitCode.Usage, code);
            Assert.Equal("", stdout);
            var lines = stderr.Trim().Split('\n');
            Assert.Single(lines);
            Assert.StartsWith("LaneBrawler: --replay: bad.lbreplay: ", lines[0]);
            Assert.Contains(says, lines[0]);
            // " at " is how the frames of a .NET stack trace begin, so this catches an exception
            // dumped into the message.
            Assert.DoesNotContain(" at ", lines[0]);
        }
        // A replay, good or bad, never opens the player's data folder.
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void A_replay_plays_against_its_own_saves_and_leaves_the_players_alone()
    {
        Run("--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", DataDir);
        string saves = Path.Combine(DataDir, "saves.db");
        var before = File.ReadAllBytes(saves);
        // The write time is compared besides the bytes, since a save rewritten with equal content
        // would pass the byte check alone.
        var stamp = File.GetLastWriteTimeUtc(saves);
        var file = new ReplayLibrary(DataDir, _ => { }).Attempts()[0];
        var (code, stdout, _) = Run("--headless", "--replay", file, "--data-dir", DataDir);
        Assert.True(code == ExitCode.Ok, stdout);
        Assert.Equal(before, File.ReadAllBytes(saves));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(saves));
        // The replay must not be recorded as a new attempt: the library still holds just the one
        // the bot played.
        Assert.Single(new ReplayLibrary(DataDir, _ => { }).Attempts());
    }

    [Fact]
    public void A_replay_that_ends_in_another_state_than_recorded_exits_1_and_says_where_it_parted()
    {
        Run("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", DataDir);
        var record = ReplayFile.Load(new ReplayLibrary(DataDir, _ => { }).Attempts()[0], out _)!;
        // The same input, but a recorded end that is not what it leads to: another hash and an extra click noted.
        var tampered = new ReplayRecord
        {
            Header = record.Header,
            Events = [.. record.Events, new ReplayEvent(record.Outcome.Updates, ReplayEventKind.Button, Name: "RetryButton")],
            Outcome = record.Outcome with { FinalHash = record.Outcome.FinalHash ^ 1 },
        };
        string path = Path.Combine(_dir, "tampered.lbreplay");
        ReplayFile.Save(tampered, path);

        var (code, stdout, _) = Run("--headless", "--replay", path);

        Assert.Equal(ExitCode.Failed, code);
        // Three lines matter here: the report, the verdict, then the first difference, which names
        // what was recorded and what was played.
        var lines = stdout.Trim().Split('\n');
        Assert.EndsWith(": differs", lines[1].TrimEnd());
        Assert.StartsWith("  first difference: recorded a click on \"RetryButton\"", lines[2]);
        Assert.EndsWith("played nothing", lines[2].TrimEnd());
    }

    /// <summary>
    /// A handmade record for tests of the file format and the library, not one that a level
    /// produced. Level and result show up in the library's file names, and updates decides which
    /// clear is the quickest. ReplayLibraryTests uses it too.
    /// </summary>
    internal static ReplayRecord SmallRecord(string level = "1", string result = "complete", int updates = 10) => new()
    {
        Header = new ReplayHeader { GameVersion = "test", Seed = 1, Info = [new("level", level)], Saves = [new SavedValue("FakeLevel", Engine.PrefKind.Int, Int: 1)] },
        Events = [new ReplayEvent(1, ReplayEventKind.Move, X: 100, Y: 200), new ReplayEvent(1, ReplayEventKind.Down, 0), new ReplayEvent(2, ReplayEventKind.Button, Name: "NextButton")],
        Outcome = new ReplayOutcome(updates, 42, result, "level   1 …"),
    };

    /// <summary>A file whole in every outward check (lengths, check sum) whose body claims two billion events.</summary>
    private static byte[] HostileCount()
    {
        // The fields must be written in the order and widths the reader expects, or the body would
        // be refused for another reason than its count. Two lists of length zero precede the huge
        // count, and no data follows it.
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write("test");
            for (int i = 0; i < 3; i++) w.Write(1UL);
            w.Write(0.0); w.Write(0.0); w.Write(0); w.Write(1f); w.Write(0.02f);
            w.Write(540); w.Write(960); w.Write(true);
            w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(0);
            w.Write7BitEncodedInt(int.MaxValue);
        }
        var packed = new MemoryStream();
        // The deflate stream writes its last block when disposed, at the end of this statement, so
        // packed may be read only after it. leaveOpen keeps packed usable.
        using (var d = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) body.WriteTo(d);
        var p = packed.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write("LBRP"u8.ToArray()); w.Write((ushort)ReplayRecord.FormatVersion); w.Write(p.Length); w.Write((int)body.Length);
            // The check sum is the first 8 bytes of the SHA-256 of the packed body, not of the
            // unpacked one. It has to be right here, so that reading gets as far as the count.
            w.Write(System.Security.Cryptography.SHA256.HashData(p), 0, 8); w.Write(p);
        }
        return file.ToArray();
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
