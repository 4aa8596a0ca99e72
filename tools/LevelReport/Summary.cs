/*
 * Condenses the games played on a level into one row and renders the rows as CSV or as an aligned
 * table. LevelSummary.Of does the arithmetic over one level's results, and ReportText formats what
 * it computed, so a new figure needs a field in the record as well as a column in each rendering.
 * Neither rendering sorts: rows come out in the order given. Fractions are formatted with the
 * invariant culture, so the machine's locale cannot turn a decimal point into a comma.
 */
using System.Globalization;
using System.Text;

namespace LevelReport;

/// <summary>One row of the report: how a level went over all its runs.</summary>
public sealed record LevelSummary(LevelSpec Level, int Runs, double Arrows, double WinnableShare, double? TightestClearance,
    double HumanWinRate, double MeanSurvived, string TopLoss, double? MeanStage, IReadOnlyList<string> Unwinnable)
{
    /// <summary>
    /// Needs at least one run, since Average throws on an empty list, and trusts the caller to pass
    /// only this level's results.
    /// </summary>
    public static LevelSummary Of(LevelSpec level, IReadOnlyList<JobResult> runs)
    {
        var winnable = runs.Where(r => r.Winnable).ToList();
        // A lost game with no loss kind is left out, so the percentage below is a share of these
        // losses, not of the runs: 10 runs with 4 such losses, 3 of one kind, give 75%.
        var losses = runs.Where(r => !r.HumanWon && r.LossKind.Length > 0).ToList();
        string top = "";
        if (losses.Count > 0)
        {
            // Equal counts are settled by ordinal name, so the text does not depend on the order
            // of the runs.
            var g = losses.GroupBy(r => r.LossKind).OrderByDescending(x => x.Count()).ThenBy(x => x.Key, StringComparer.Ordinal).First();
            top = string.Create(CultureInfo.InvariantCulture, $"{g.Key} ({100.0 * g.Count() / losses.Count:0}%)");
        }
        // Clearance covers winnable games alone and is null when there are none. Runs count from
        // zero, hence the + 1 in the notes.
        return new LevelSummary(level, runs.Count,
            runs.Average(r => (double)r.Arrows),
            (double)winnable.Count / runs.Count,
            winnable.Count > 0 ? winnable.Min(r => r.Clearance) : null,
            (double)runs.Count(r => r.HumanWon) / runs.Count,
            runs.Average(r => (double)r.Survived),
            top,
            level.Endless ? runs.Average(r => (double)r.Stage) : null,
            runs.Where(r => !r.Winnable).Select(r => $"{level.Name}, run {r.Run + 1}: {r.PerfectNote}").ToList());
    }
}

/// <summary>The report as text and as CSV: the same rows, in the catalogue's order.</summary>
public static class ReportText
{
    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    public static string Csv(IReadOnlyList<LevelSummary> rows)
    {
        var sb = new StringBuilder();
        // Nothing ties this header to the appends below, so the two must keep the same order.
        // Shares stay fractions here (0.250), where Table prints percentages (25%).
        sb.Append("level,name,arrows,runs,perfect_winnable_share,perfect_least_clearance_deg,human_win_rate,human_mean_arrows_survived,human_top_loss,endless_mean_score,endless_mean_stage\n");
        foreach (var r in rows)
        {
            sb.Append(r.Level.Id).Append(',');
            sb.Append(Quote(r.Level.Name)).Append(',');
            sb.Append(r.Level.Endless ? F(r.Arrows, "0.0") : F(r.Arrows, "0")).Append(',');
            sb.Append(r.Runs).Append(',');
            sb.Append(F(r.WinnableShare, "0.000")).Append(',');
            sb.Append(r.TightestClearance is double c ? F(c, "0.000") : "").Append(',');
            sb.Append(F(r.HumanWinRate, "0.000")).Append(',');
            sb.Append(F(r.MeanSurvived, "0.00")).Append(',');
            sb.Append(Quote(r.TopLoss)).Append(',');
            // An endless level's score is its mean survived again; other levels leave the field
            // empty but keep the comma, so the columns stay in step.
            sb.Append(r.Level.Endless ? F(r.MeanSurvived, "0.00") : "").Append(',');
            sb.Append(r.MeanStage is double s ? F(s, "0.00") : "").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Inner quotes are doubled once the text is wrapped: 5" gap becomes "5"" gap".
    /// </summary>
    static string Quote(string s) => s.Contains(',') || s.Contains('"') ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    public static string Table(IReadOnlyList<LevelSummary> rows, PlayOptions o, int runs)
    {
        var sb = new StringBuilder();
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"Halo Sentry level report: {runs} generated games a level, seed {o.Seed}, reaction {o.ReactionMs:0} ms, endless followed for {o.EndlessSeconds} s\n\n"));
        string[] head = { "level", "arrows", "winnable", "least clr", "human wins", "survived", "most losses to", "endless score", "stage" };
        var cells = rows.Select(r => new[]
        {
            r.Level.Name,
            r.Level.Endless ? F(r.Arrows, "0") + " (fired)" : F(r.Arrows, "0"),
            F(100 * r.WinnableShare, "0") + "%",
            r.TightestClearance is double c ? F(c, "0.0") + "°" : "-",
            F(100 * r.HumanWinRate, "0") + "%",
            F(r.MeanSurvived, "0.0"),
            r.TopLoss.Length > 0 ? r.TopLoss : "-",
            r.Level.Endless ? F(r.MeanSurvived, "0.0") : "",
            r.MeanStage is double s ? F(s, "0.0") : "",
        }).ToList();
        // Max throws on an empty sequence, so with no rows the headings alone set the widths.
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        void Line(string[] c)
        {
            for (int i = 0; i < c.Length; i++)
            {
                // The level name and the top loss are text and align left; these indexes follow
                // the order of head.
                bool left = i == 0 || i == 6;
                sb.Append(left ? c[i].PadRight(widths[i]) : c[i].PadLeft(widths[i]));
                sb.Append(i + 1 < c.Length ? "  " : "");
            }
            sb.Append('\n');
        }
        Line(head);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var c in cells) Line(c);

        var levels = rows.Where(r => !r.Level.Endless).ToList();
        // Counted from the rows themselves, not from the runs parameter, which only feeds the
        // title.
        int games = levels.Sum(r => r.Runs);
        int bad = levels.Sum(r => r.Unwinnable.Count);
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"\nUnwinnable generated levels: {bad} of {games}.\n"));
        foreach (var u in levels.SelectMany(r => r.Unwinnable)) sb.Append("  ").Append(u).Append('\n');
        var endless = rows.Where(r => r.Level.Endless && r.Unwinnable.Count > 0).ToList();
        if (endless.Count > 0)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"Endless games that even a perfect player could not follow for {o.EndlessSeconds} s:\n"));
            foreach (var u in endless.SelectMany(r => r.Unwinnable)) sb.Append("  ").Append(u).Append('\n');
        }
        return sb.ToString();
    }
}
