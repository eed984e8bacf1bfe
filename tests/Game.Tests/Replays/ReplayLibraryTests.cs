/*
 * Checks which replay files ReplayLibrary keeps on disk and how it behaves when it can't write.
 * Small handmade records are saved one after another into a temp folder, and the file names, their
 * count and the best clear of each level are read back. The folder is the only state carried
 * between library instances, so the numbering has to be found from it.
 */
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Game.Tests.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lane-brawler-library-{Guid.NewGuid():N}");

    [Fact]
    public void The_folder_keeps_the_last_twenty_attempts_and_the_quickest_clear_of_each_level()
    {
        var library = new ReplayLibrary(_dir, _ => { });
        // 30 attempts over three levels: level 1 cleared in 900 then 700 then 800 updates, level 2 once, level 3 never.
        var attempts = new List<(string level, string result, int updates)>();
        for (int i = 0; i < 27; i++) attempts.Add(("3", "failed", 100 + i));
        // Inserted at index 2, the four clears become attempts 3 to 6 of 31. With 20 kept, only 12
        // to 31 remain, so all the clears have left the list and their best files must outlive
        // them.
        attempts.InsertRange(2, [("1", "complete", 900), ("1", "complete", 700), ("2", "complete", 1200), ("1", "complete", 800)]);
        foreach (var (level, result, updates) in attempts) library.Save(ReplayCommandTests.SmallRecord(level, result, updates));

        var kept = library.Attempts();
        Assert.Equal(ReplayLibrary.KeptAttempts, kept.Count);
        // The newest ones stay, in order.
        Assert.EndsWith("000031-level3-failed.lbreplay", kept[^1]);
        Assert.EndsWith("000012-level3-failed.lbreplay", kept[0]);
        var best1 = ReplayFile.Load(Path.Combine(_dir, "replays", "best-level1.lbreplay"), out _);
        // 700 comes between 900 and 800, so the best file has to be replaced by a quicker clear
        // and then left alone by a slower one.
        Assert.Equal(700, best1!.Outcome.Updates);
        Assert.True(File.Exists(Path.Combine(_dir, "replays", "best-level2.lbreplay")));
        Assert.False(File.Exists(Path.Combine(_dir, "replays", "best-level3.lbreplay")));
        // 20 kept attempts and the best files of levels 1 and 2 make 22; a leftover temporary or
        // old file would raise the count.
        Assert.Equal(22, Directory.GetFiles(Path.Combine(_dir, "replays")).Length);

        // A new library on the same folder numbers on from the newest.
        Assert.EndsWith("000032-level3-failed.lbreplay", new ReplayLibrary(_dir, _ => { }).Save(ReplayCommandTests.SmallRecord("3", "failed")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_line_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_dir);
        // A plain file holding the folder's name makes creating the folder fail on any platform,
        // without touching permissions.
        File.WriteAllText(Path.Combine(_dir, ReplayLibrary.FolderName), "a file where the folder should be");
        var lines = new List<string>();
        var library = new ReplayLibrary(_dir, lines.Add);
        Assert.Null(library.Save(ReplayCommandTests.SmallRecord()));
        // The second failure also returns null but must add no line, which Assert.Single checks.
        Assert.Null(library.Save(ReplayCommandTests.SmallRecord()));
        Assert.Single(lines);
        Assert.StartsWith("Replays are not kept this session", lines[0]);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
