/*
 * Turns balance rows, one per attempt, into a Markdown-style text report. Text drives the work: it
 * filters the rows by skill and level, takes the casual figures from Blocks and Rate, and formats
 * shares through Percent. NaN stands for "no attempts" from Rate onward and is either filtered out
 * or printed as a dash, so an unplayed level is not mistaken for one that was never cleared. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace LaneBrawler.App;

/// <summary>The balance report's figures in words and tables: clears and attempts per level and skill, the
/// casual player's clear rate per five-level block, and the checks the curve is tuned to.</summary>
internal static class BalanceSummary
{
    public const int BlockLength = 5;

    /// <summary>Clears over attempts (retries counted) of <paramref name="rows"/>; NaN without attempts.</summary>
    public static double Rate(IEnumerable<BalanceRow> rows)
    {
        // Each row is one attempt, so a level failed twice and then cleared gives 1/3, not 1. The
        // cast below keeps the division from truncating to 0.
        int attempts = 0, clears = 0;
        foreach (var r in rows)
        {
            attempts++;
            if (r.Cleared) clears++;
        }
        return attempts == 0 ? double.NaN : (double)clears / attempts;
    }

    /// <summary>The casual player's clear rate per block of five levels, all seeds together.</summary>
    public static List<(int From, int To, double Rate, int Clears, int Attempts)> Blocks(IReadOnlyList<BalanceRow> rows, string skill, int levels)
    {
        var blocks = new List<(int, int, double, int, int)>();
        for (int from = 1; from <= levels; from += BlockLength)
        {
            // The last block is cut at the final level: 12 levels give 1–5, 6–10 and 11–12.
            int to = Math.Min(levels, from + BlockLength - 1);
            var inBlock = rows.Where(r => r.Skill == skill && r.Level >= from && r.Level <= to).ToList();
            // A block without rows is still added, as NaN with 0/0, so the table keeps its line.
            blocks.Add((from, to, Rate(inBlock), inBlock.Count(r => r.Cleared), inBlock.Count));
        }
        return blocks;
    }

    public static string Text(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> skills, int levels)
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append("| Level | ").Append(string.Join(" | ", skills)).Append(" |\n");
        s.Append("| ---: |").Append(string.Concat(skills.Select(_ => " --- |"))).Append('\n');
        for (int level = 1; level <= levels; level++)
        {
            s.Append(c, $"| {level} |");
            foreach (var skill in skills)
            {
                var at = rows.Where(r => r.Skill == skill && r.Level == level).ToList();
                // The empty case must be caught first, as Max throws on an empty list. The seconds
                // are those of the longest attempt, cleared or not.
                s.Append(at.Count == 0 ? " — |" : string.Create(c, $" {at.Count(r => r.Cleared)}/{at.Count}, {at.Max(r => r.Seconds):0} s |"));
            }
            s.Append('\n');
        }
        s.Append('\n');
        const string casual = "casual";
        s.Append("| Levels | casual clear rate (retries counted) |\n| --- | --- |\n");
        var blocks = Blocks(rows, casual, levels);
        foreach (var b in blocks)
            s.Append(c, $"| {b.From}–{b.To} | {b.Clears}/{b.Attempts} = {Percent(b.Rate)} |\n");
        s.Append('\n');

        // Math.Max passes NaN on, so one unplayed block would spoil the worst fall. With it
        // dropped, the played blocks on either side are compared directly.
        var known = blocks.Where(b => !double.IsNaN(b.Rate)).ToList();
        double worstFall = 0;
        // Rates 0.9, 0.7, 0.8 give falls of 20 and -10, so 20 is kept; a curve that only rises
        // reports 0.
        for (int i = 1; i < known.Count; i++) worstFall = Math.Max(worstFall, (known[i - 1].Rate - known[i].Rate) * 100);
        s.Append(c, $"casual: largest fall from one block to the next {worstFall:0} points; last block {(known.Count > 0 ? Percent(known[^1].Rate) : "—")}\n");
        // NaN sorts below every number and would win MinBy, so unplayed levels are removed. On a
        // tie the earliest level is named.
        var perLevel = Enumerable.Range(1, levels)
            .Select(l => (Level: l, Rate: Rate(rows.Where(r => r.Skill == casual && r.Level == l))))
            .Where(x => !double.IsNaN(x.Rate)).ToList();
        if (perLevel.Count > 0)
        {
            var lowest = perLevel.MinBy(x => x.Rate);
            s.Append(c, $"casual: lowest clear rate of a level {Percent(lowest.Rate)} (level {lowest.Level})\n");
        }
        foreach (var skill in skills)
        {
            var mine = rows.Where(r => r.Skill == skill).ToList();
            if (mine.Count == 0) continue;
            // A skill without a clear reports level 0, where Max alone would throw.
            int reached = mine.Where(r => r.Cleared).Select(r => r.Level).DefaultIfEmpty(0).Max();
            s.Append(c, $"{skill}: {mine.Count(r => r.Cleared)} clears in {mine.Count} attempts, most attempts at one level {mine.Max(r => r.Attempt)}, highest level cleared {reached}, longest attempt {mine.Max(r => r.Seconds):0} s\n");
        }
        // Hits the good player takes per level, by blocks of ten: later laps should not grow easier.
        var good = rows.Where(r => r.Skill == "good").ToList();
        if (good.Count > 0)
        {
            s.Append("good: hits taken and hit points lost per attempt by ten levels:");
            for (int from = 1; from <= levels; from += 10)
            {
                var inBlock = good.Where(r => r.Level >= from && r.Level < from + 10).ToList();
                if (inBlock.Count > 0) s.Append(c, $" {from}–{Math.Min(levels, from + 9)} {inBlock.Average(r => r.Hits):0.0} / {inBlock.Average(r => r.HpLost):0};");
            }
            s.Append('\n');
        }
        return s.ToString();
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.756 becomes "76 %".
    /// </summary>
    public static string Percent(double rate) => double.IsNaN(rate) ? "—" : string.Create(CultureInfo.InvariantCulture, $"{rate * 100:0} %");
}
