/*
 * Turns the command line into one immutable options record, or into a single error message. Parse
 * works in two passes: a loop reads each flag, checks its value alone and copies the record with
 * that property set, then a run of checks after the loop rejects combinations that make no sense
 * together. Because the second pass sees the finished record, flags may come in any order.
 * Properties left null mean the flag was not given, which those checks rely on, so defaults are
 * mostly described in the usage text and not filled in here.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>The command line, parsed and checked.</summary>
public sealed record AppOptions
{
    /// <summary>Frames drawn before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The largest value each counted flag accepts (--frames and --time-frames share theirs).</summary>
    public readonly record struct Limits(int Frames, int Levels, int SeedsInReport, int Jobs);
    /// <summary>
    /// Upper bounds are inclusive: --jobs 256 passes and 257 fails. The error messages print these
    /// same values, so a change here reaches both the check and its message.
    /// </summary>
    public static readonly Limits Max = new(Frames: 10_000_000, Levels: 100_000, SeedsInReport: 1000, Jobs: 256);

    /// <summary>
    /// Null means the flag was absent. Giving one of these nullable properties a default value
    /// would make the combination checks in Parse believe the user had typed the flag.
    /// </summary>
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? RecordFramePath { get; init; }
    public int? TimeFrames { get; init; }
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Draw every frame whole, even while little on screen changes (to compare, or to measure).</summary>
    public bool WholeFrames { get; init; }
    public int? Levels { get; init; }
    /// <summary>The bot's skill: perfect, good (default), casual or idle.</summary>
    public string? BotSkill { get; init; }
    /// <summary>A replay file to play (--replay FILE), in the window or with --headless.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>
    /// When set, Parse skips the combination checks, so the other properties may contradict each
    /// other.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>With --headless --autoplay: one CSV row per attempt instead of the report's lines.</summary>
    public bool Csv { get; init; }
    /// <summary>The folder of the balance report, when one is asked for.</summary>
    public string? BalanceReportDir { get; init; }
    /// <summary>The balance report's seeds, first and last (--seeds A..B).</summary>
    public (ulong First, ulong Last)? Seeds { get; init; }
    /// <summary>How many of the balance report's runs play at once (default: one per core).</summary>
    public int? Jobs { get; init; }
    /// <summary>The development keys (C, F, Space, A) act (--dev).</summary>
    public bool Dev { get; init; }
    /// <summary>The window's size in pixels at start, when given (--size WxH).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// Both ends are inclusive, and the --size error message is built from these constants.
    /// </summary>
    public const int MinWindowWidth = 240;
    public const int MinWindowHeight = 320;
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// This is a plain literal, not an interpolated one: numbers such as the default of 60 frames
    /// are typed by hand and must be edited along with DefaultScreenshotFrames and any other value
    /// they repeat.
    /// </summary>
    public const string Usage = """
        Lane Brawler — a 3D arcade brawler on a lane. Tap (click) the left or right half to punch or dash that way.

        Usage: LaneBrawler [options]

          --data-dir DIR      keep saves and analytics in DIR (default: the platform's data folder)
          --seed N            seed of the game's random source, 0 to 18446744073709551615
                              (default: a fresh seed in the window, 1 headless)
          --screenshot FILE   draw the frames given by --frames (default 60), save the last one as a PNG, exit
          --frames N          stop after N frames (window or headless)
          --size WxH          open the window W pixels wide and H high (default 540x960)
          --record-frame FILE write what the last frame drew (meshes, shadows, texts, UI shapes) to FILE;
                              the benchmark's reference program draws the same frame from it
          --time-frames N     print the mean wall and CPU time per frame of the last N frames
          --whole-frames      draw every frame whole (normally, while little on screen moves, only
                              what changed is drawn again)
          --headless          run the game loop without a window (needs --frames N or --autoplay)
          --autoplay          the bot plays, through the same input a player uses
          --levels N          with --headless --autoplay: clear N levels (retrying failed ones) and print a report (default 1)
          --bot-skill S       how well the bot plays: perfect, good (default), casual or idle
          --csv               with --headless --autoplay: print one CSV row per attempt instead of the report
          --balance-report DIR  every bot skill plays --levels N (default 40) over --seeds A..B (default 1..5),
                              each run in its own process, --jobs N at a time (default: one per core); writes
                              DIR/balance.csv (one row per attempt) and DIR/balance.png and prints a summary
          --dev               development keys: C / F finish the level as won / lost, Space adds 100 coins,
                              A throws 100 coins from the lane's middle (without --dev they do nothing)
          --replay FILE       play a recorded level attempt (every attempt is kept in the data folder's
                              replays/): in the window (Space pauses, F runs it ×3, Esc leaves) or with
                              --headless (prints its report line and final-state hash; exit 0 when the
                              hash is the recorded one, 1 when not). Never touches your saves
          --help              show this help

        Keys: click/tap or Left/Right arrows to punch or dash, Up for the tornado, Esc to pause and
              resume, M to mute, F11 or Alt+Enter for fullscreen, S for the settings, 1-4 to buy an upgrade
              on the level screen; with --dev, C / F finish the level as won / lost and Space / A give
              100 coins.
        Gamepad: shoulders or d-pad left/right punch or dash, A fires the tornado, Start pauses.
        Exit codes: 0 done, 1 the run failed, 2 bad command line, 3 no display for the window,
                    4 the game is already running with this data folder.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a one-line message naming the flag.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        // Holds the flags met so far, without their values, so "--seed 1 --seed=2" is caught as a
        // repeat.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--seed=5" gives the flag "--seed" and the value "5",
            // while "--data-dir=a=b" keeps "a=b". An '=' at index 2, as in "--=x", leaves no flag
            // name, so the argument stays whole and ends up as an unknown option.
            if (arg.StartsWith("--") && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Values are consumed by their flag's case, so a bare word arriving here belongs to
            // none. In "--csv out", for example, "out" is refused because --csv never takes the
            // next argument.
            if (!flag.StartsWith('-'))
            {
                error = $"unexpected argument '{LogText.Value(arg)}' (options start with --; see --help)";
                return null;
            }
            // The short forms are renamed before the repeat check, so "-h --help" counts as the
            // same flag twice.
            if (flag is "-h" or "-?") flag = "--help";
            // Add runs first and records the flag either way. An unknown flag already stops the
            // parse the first time it is seen, so a repeat gets this far only for flags the switch
            // handles; one missing from IsKnown could be repeated unnoticed, the last value
            // winning.
            if (!seen.Add(flag) && IsKnown(flag))
            {
                error = $"{flag}: given more than once";
                return null;
            }

            // Fetches the current flag's value: the part after '=' if there was one, otherwise the
            // next argument. Taking the next argument advances the loop's own i, so call this once
            // per flag or a second argument is swallowed. Null means no value: "--seed --dev"
            // leaves --dev for the next round. A value that itself starts with "--" must be
            // written with '='.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) return args[++i];
                return null;
            }

            switch (flag)
            {
                case "--help":
                    // Help does not end the loop, so a mistake later on the line is still reported
                    // instead of the help being shown.
                    if (inline != null) { error = "--help: takes no value"; return null; }
                    o = o with { Help = true };
                    break;
                case "--dev":
                    if (inline != null) { error = "--dev: takes no value"; return null; }
                    o = o with { Dev = true };
                    break;
                case "--headless":
                case "--autoplay":
                case "--csv":
                case "--whole-frames":
                    if (inline != null) { error = $"{flag}: takes no value"; return null; }
                    // The last arm catches whatever is left, here --whole-frames. A new switch
                    // added to the labels above needs its own arm, or it would silently set
                    // WholeFrames.
                    o = flag switch
                    {
                        "--headless" => o with { Headless = true },
                        "--autoplay" => o with { Autoplay = true },
                        "--csv" => o with { Csv = true },
                        _ => o with { WholeFrames = true },
                    };
                    break;
                case "--balance-report":
                {
                    var v = Value();
                    // The blank test comes first because it also covers null, which IndexOfAny
                    // could not be called on. Which characters are invalid depends on the
                    // platform.
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                    { error = $"--balance-report: {Shown(v)} is not a folder (--balance-report DIR)"; return null; }
                    o = o with { BalanceReportDir = v };
                    break;
                }
                case "--seeds":
                {
                    var v = Value();
                    if (!TryParseSeeds(v, out var seeds))
                    { error = $"--seeds: {Shown(v)} is not FIRST..LAST, two whole numbers with FIRST <= LAST and at most {Max.SeedsInReport} seeds"; return null; }
                    o = o with { Seeds = seeds };
                    break;
                }
                case "--jobs" or "--frames" or "--time-frames" or "--levels":
                {
                    var v = Value();
                    // Frames is the fallback, serving both --frames and --time-frames.
                    int max = flag switch { "--jobs" => Max.Jobs, "--levels" => Max.Levels, _ => Max.Frames };
                    // NumberStyles.None accepts digits alone, so "-5", "+5", " 5" and "1,000" all
                    // fail. A number too large for int fails in TryParse and gets the same message
                    // as one above max.
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
                    { error = $"{flag}: {Shown(v)} is not a whole number from 1 to {max}"; return null; }
                    o = flag switch
                    {
                        "--jobs" => o with { Jobs = n },
                        "--frames" => o with { Frames = n },
                        "--time-frames" => o with { TimeFrames = n },
                        _ => o with { Levels = n },
                    };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    // A blank value and one with forbidden characters get separate messages, since
                    // only the second has something worth quoting back.
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir: needs a folder (--data-dir DIR)"; return null; }
                    if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) { error = $"--data-dir: '{LogText.Value(v)}' is not a valid path"; return null; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot: needs a file name (--screenshot FILE.png)"; return null; }
                    if (!IsFileName(v)) { error = $"--screenshot: '{LogText.Value(v)}' is not a valid file name"; return null; }
                    // The extension may be in any case, so "shot.PNG" passes.
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot: '{LogText.Value(v)}' must end in .png"; return null; }
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--record-frame" or "--replay":
                {
                    var v = Value();
                    if (!IsFileName(v)) { error = $"{flag}: {Shown(v)} is not a valid file name"; return null; }
                    o = flag == "--replay" ? o with { ReplayPath = v } : o with { RecordFramePath = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Unlike the counted flags, zero is valid here and the full ulong range is
                    // open; 18446744073709551616, one past the top, overflows and is refused.
                    if (v == null || !ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    { error = $"--seed: {Shown(v)} is not a whole number from 0 to {ulong.MaxValue}"; return null; }
                    o = o with { Seed = seed };
                    break;
                }
                case "--bot-skill":
                {
                    var v = Value();
                    if (v == null || !BotHooks.IsSkill(v))
                    { error = $"--bot-skill: {Shown(v)} is not one of perfect, good, casual, idle"; return null; }
                    // Stored in lower case, so code reading BotSkill meets one spelling per skill.
                    o = o with { BotSkill = v.ToLowerInvariant() };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var size))
                    { error = $"--size: {Shown(v)} is not WIDTHxHEIGHT from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}"; return null; }
                    o = o with { WindowSize = size };
                    break;
                }
                default:
                    // Names only the flag, without a value given after '='. Unknown single-dash
                    // arguments such as "-x" land here too.
                    error = $"{LogText.Value(flag)}: unknown option (see --help)";
                    return null;
            }
        }
        // Must precede the combination checks, so that "--help --headless" shows the help instead
        // of complaining about missing --frames.
        if (o.Help) return o;
        if (o.BalanceReportDir != null)
        {
            // Finds the first conflicting flag in this fixed order, not in the order typed.
            // --levels, --seeds and --jobs are left out because they configure the report itself.
            string? clash = o.Headless ? "--headless" : o.Autoplay ? "--autoplay" : o.Csv ? "--csv" : o.Frames != null ? "--frames"
                : o.ScreenshotPath != null ? "--screenshot" : o.RecordFramePath != null ? "--record-frame" : o.TimeFrames != null ? "--time-frames"
                : o.WindowSize != null ? "--size" : o.BotSkill != null ? "--bot-skill" : o.Seed != null ? "--seed" : o.DataDir != null ? "--data-dir" : null;
            if (clash != null) { error = $"{clash}: cannot be used with --balance-report (each of its runs has its own seed and data folder)"; return null; }
            // Returning here is required: the checks below would reject the report's own flags,
            // for instance --seeds outright and --levels for lacking --headless --autoplay.
            return o;
        }
        if (o.Seeds != null) { error = "--seeds: only works with --balance-report"; return null; }
        if (o.Jobs != null) { error = "--jobs: only works with --balance-report"; return null; }
        // Rows are printed per attempt of a bot run measured in levels, so a frame count is
        // refused as well.
        if (o.Csv && !(o.Headless && o.Autoplay && o.Frames == null)) { error = "--csv: only works with --headless --autoplay (without --frames)"; return null; }
        if (o.Headless && o.ScreenshotPath != null) { error = "--screenshot: needs the window, so it cannot be used with --headless"; return null; }
        if (o.Headless && o.RecordFramePath != null) { error = "--record-frame: needs the window, so it cannot be used with --headless"; return null; }
        if (o.ReplayPath != null)
        {
            // A replay plays its own input from its own start: nothing else may steer it.
            if (o.Autoplay) { error = "--replay: plays the recorded input, so it cannot be used with --autoplay"; return null; }
            if (o.Seed != null) { error = "--replay: the file holds its seed, so it cannot be used with --seed"; return null; }
            if (o.RecordFramePath != null || o.TimeFrames != null) { error = "--replay: cannot be used with --record-frame or --time-frames"; return null; }
        }
        // A headless run has no window to close, so something must bound it: a frame count, the
        // bot's level goal or the end of a replay.
        if (o.Headless && o.Frames == null && !o.Autoplay && o.ReplayPath == null) { error = "--headless: needs --frames N, --autoplay or --replay FILE"; return null; }
        if (o.Levels != null && !(o.Headless && o.Autoplay)) { error = "--levels: only works with --headless --autoplay"; return null; }
        if (o.BotSkill != null && !o.Autoplay) { error = "--bot-skill: only works with --autoplay"; return null; }
        if (o.Headless && o.WindowSize != null) { error = "--size: sets the window, so it cannot be used with --headless"; return null; }
        // A replay's screenshot is taken when it has played to its end, unless a frame count says otherwise.
        if (o.ScreenshotPath != null && o.Frames == null && o.ReplayPath == null) o = o with { Frames = DefaultScreenshotFrames };
        // Comes after the screenshot default on purpose. "--screenshot a.png --record-frame f" has
        // Frames set to 60 by then and passes, while --record-frame alone fails; the --time-frames
        // check below benefits in the same way.
        if (o.RecordFramePath != null && o.Frames == null) { error = "--record-frame: needs --frames N"; return null; }
        if (o.TimeFrames != null && (o.Headless || o.Frames == null)) { error = "--time-frames: needs the window and --frames N"; return null; }
        return o;
    }

    /// <summary>
    /// Keep this list in step with the switch in Parse. The short help forms are absent because
    /// they have been renamed by the time it is asked.
    /// </summary>
    private static bool IsKnown(string flag) => flag is "--help" or "--dev" or "--headless" or "--autoplay" or "--whole-frames" or "--data-dir"
        or "--screenshot" or "--record-frame" or "--time-frames" or "--seed" or "--frames" or "--levels" or "--size" or "--bot-skill"
        or "--csv" or "--balance-report" or "--seeds" or "--jobs" or "--replay";

    /// <summary>
    /// Reads an inclusive range such as "1..5": the dots are at index 1, so the first number is "1"
    /// and the second starts at index 3. On failure seeds stays at its default.
    /// </summary>
    private static bool TryParseSeeds(string? v, out (ulong First, ulong Last) seeds)
    {
        seeds = default;
        int dots = v?.IndexOf("..", StringComparison.Ordinal) ?? -1;
        // Zero means nothing stands before the dots, as in "..5"; -1 means there are no dots or no
        // value.
        if (v == null || dots <= 0) return false;
        if (!ulong.TryParse(v.AsSpan(0, dots), NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !ulong.TryParse(v.AsSpan(dots + 2), NumberStyles.None, CultureInfo.InvariantCulture, out var last)) return false;
        // The range holds last - first + 1 seeds, hence >= : 1..1000 differs by 999 and passes,
        // 1..1001 does not. Order is tested first because an unsigned subtraction would wrap, and
        // leaving out the + 1 avoids overflow for 0 to the largest ulong.
        if (first > last || last - first >= (ulong)Max.SeedsInReport) return false;
        seeds = (first, last);
        return true;
    }
    /// <summary>
    /// Splits at the first 'x' in either case: "540x960" and "540X960" both give 540 and 960. A
    /// second 'x' stays in the height part and makes its parse fail.
    /// </summary>
    private static bool TryParseSize(string? v, out (int Width, int Height) size)
    {
        size = default;
        int x = v?.IndexOf('x', StringComparison.OrdinalIgnoreCase) ?? -1;
        if (v == null || x <= 0) return false;
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Width and height have different minimums but share one maximum, so 240x320 is the
        // smallest size accepted and 320x240 is refused for its height.
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    /// <summary>A name a file can be written to or read from: not blank, no character a path may not hold, and
    /// not a folder (no separator at its end).</summary>
    private static bool IsFileName([NotNullWhen(true)] string? v) =>
        !string.IsNullOrWhiteSpace(v) && v.IndexOfAny(Path.GetInvalidPathChars()) < 0 && !v.EndsWith('/') && !v.EndsWith(Path.DirectorySeparatorChar);

    /// <summary>
    /// Makes the subject of an error sentence, keeping an absent value apart from an empty one:
    /// "--seeds" alone reads "a missing value", while "--seeds=" is quoted.
    /// </summary>
    private static string Shown(string? v) => v == null ? "a missing value" : $"'{LogText.Value(v)}'";
}
