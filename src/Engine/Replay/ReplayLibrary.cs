using System.Globalization;
using System.Text;

namespace LaneBrawler.Engine.Replay;

/// <summary>
/// The data folder's <c>replays/</c>: every attempt as <c>NNNNNN-levelL-RESULT.lbreplay</c> (numbered in the
/// order played; the newest <see cref="KeptAttempts"/> stay, older ones are removed), the quickest clear of each
/// level as <c>best-levelL.lbreplay</c>, and bug bundles (an attempt in which a component threw) as
/// <c>bug-NNNNNN-levelL.lbreplay</c> (the newest <see cref="KeptAttempts"/> of them). A folder or file that
/// cannot be written costs one line, once; the game plays on.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int KeptAttempts = 20;
    private const string BestPrefix = "best-level";
    private const string BugPrefix = "bug-";

    private readonly Action<string> _log;
    private int _next = -1;
    private bool _failed;

    public ReplayLibrary(string dataDir, Action<string> log)
    {
        Folder = Path.Combine(dataDir, FolderName);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Files the last <see cref="Save"/> wrote (the attempt, and its copy as the level's best).</summary>
    public string? LastPath { get; private set; }

    /// <summary>Keeps a finished attempt (and as the level's best when it is its quickest clear); returns its path.</summary>
    public string? Save(ReplayRecord record, string? bugPath = null)
    {
        if (!Ready()) return null;
        string level = Safe(record.Header.InfoValue("level"));
        try
        {
            string path = bugPath ?? Path.Combine(Folder, $"{NextNumber():D6}-level{level}-{Safe(record.Outcome.Result)}{ReplayRecord.FileExtension}");
            ReplayFile.Save(record, path);
            LastPath = path;
            if (record.Outcome.Result == "complete" && level.Length > 0)
            {
                string best = Path.Combine(Folder, $"{BestPrefix}{level}{ReplayRecord.FileExtension}");
                var old = File.Exists(best) ? ReplayFile.Load(best, out _) : null;
                if (old == null || record.Outcome.Updates < old.Outcome.Updates) File.Copy(path, best, overwrite: true);
            }
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>Where this attempt's bug bundle goes (the same path for the attempt's later saves).</summary>
    public string BugPath(ReplayRecord record) =>
        Path.Combine(Folder, $"{BugPrefix}{NextNumber():D6}-level{Safe(record.Header.InfoValue("level"))}{ReplayRecord.FileExtension}");

    /// <summary>Writes a bug bundle now (the attempt so far); the attempt's end writes it again, whole.</summary>
    public bool SaveBug(ReplayRecord record, string path)
    {
        if (!Ready()) return false;
        try
        {
            ReplayFile.Save(record, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>The kept attempts, oldest first (bests and bug bundles not included).</summary>
    public IReadOnlyList<string> Attempts() => Numbered("").Select(p => p.path).ToList();

    private IEnumerable<(int number, string path)> Numbered(string prefix)
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, prefix + "*" + ReplayRecord.FileExtension)
            .Select(p => (number: Number(Path.GetFileName(p), prefix), path: p))
            .Where(x => x.number >= 0)
            .OrderBy(x => x.number);
    }

    private static int Number(string name, string prefix)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || name.Length < prefix.Length + 6) return -1;
        return int.TryParse(name.AsSpan(prefix.Length, 6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    private int NextNumber()
    {
        if (_next < 0)
        {
            int max = 0;
            foreach (var (n, _) in Numbered("").Concat(Numbered(BugPrefix))) max = Math.Max(max, n);
            _next = max + 1;
        }
        return _next++ % 1_000_000;
    }

    private void Prune()
    {
        foreach (var prefix in new[] { "", BugPrefix })
        {
            var files = Numbered(prefix).ToList();
            for (int i = 0; i < files.Count - KeptAttempts; i++) File.Delete(files[i].path);
        }
    }

    private bool Ready()
    {
        if (_failed) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        if (!_failed) _log($"Replays are not kept this session: {LogText.Value(Folder)} cannot be written ({LogText.Reason(e)}).");
        _failed = true;
    }

    /// <summary>Letters, digits and dashes only: a file name from the game's notes never leaves the folder.</summary>
    private static string Safe(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s)
            if (char.IsAsciiLetterOrDigit(c) || c == '-') b.Append(char.ToLowerInvariant(c));
            else if (c == ' ' && b.Length > 0 && b[^1] != '-') b.Append('-');
        return b.Length > 24 ? b.ToString(0, 24) : b.ToString();
    }
}
