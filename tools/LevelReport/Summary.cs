/*
 * Turns the results of played games into the printed report. LevelSummary.Of folds one level's
 * runs into a row of shares, averages and notes, and ReportText writes a list of such rows as CSV,
 * as an aligned table with closing counts, or as check timings. The per-device arrays follow the
 * order of Device.All, so one index means the same device in a row and in the headings. Position
 * matters as well: the first device is read as the keys, and the last one supplies the list of
 * unwinnable attempts.
 */
using System.Globalization;
using System.Text;

namespace LevelReport;

/// <summary>
/// One row of the report: how a level went over all its runs. Per device (<see cref="Device.All"/>): the
/// share of attempts the perfect player can win and the least clearance over those it wins.
/// </summary>
public sealed record LevelSummary(LevelSpec Level, int Runs, double Arrows, double[] WinnableShare, double?[] TightestClearance,
    double HumanWinRate, double MeanSurvived, string TopLoss, double? MeanStage, IReadOnlyList<string> Unwinnable,
    double ReplannedShare, double CheckMsMedian, double CheckMsWorst, int PlaybackHits, int Playbacks, int EndlessArrows = 0,
    int EndlessDrawnAgain = 0, double EndlessCheckMs = 0, double EndlessWorstMs = 0)
{
    /// <summary>The keys' share, the hardest way of turning.</summary>
    public double KeysShare => WinnableShare[0];

    /// <summary>
    /// Needs at least one run, since Average throws on an empty list, and each run needs a Winnable
    /// and a Clearance entry for every device.
    /// </summary>
    public static LevelSummary Of(LevelSpec level, IReadOnlyList<JobResult> runs)
    {
        // A lost run without a loss kind is left out here, so the percentage below is of the
        // losses with a known kind, not of all runs.
        var losses = runs.Where(r => !r.HumanWon && r.LossKind.Length > 0).ToList();
        string top = "";
        if (losses.Count > 0)
        {
            // Ties go to the kind that sorts first by ordinal, so the order of the runs cannot
            // change the answer. Three of five losses to one kind give "(60%)" after its name.
            var g = losses.GroupBy(r => r.LossKind).OrderByDescending(x => x.Count()).ThenBy(x => x.Key, StringComparer.Ordinal).First();
            top = string.Create(CultureInfo.InvariantCulture, $"{g.Key} ({100.0 * g.Count() / losses.Count:0}%)");
        }
        int devices = Device.All.Count;
        var share = new double[devices];
        var least = new double?[devices];
        for (int d = 0; d < devices; d++)
        {
            // Clearance counts only over the runs this device wins. With 7 wins in 10 the share is
            // 0.7 and the least is taken over those 7; with no win it stays null, which the
            // reports show as a blank or a dash.
            var won = runs.Where(r => r.Winnable[d]).ToList();
            share[d] = (double)won.Count / runs.Count;
            least[d] = won.Count > 0 ? won.Min(r => r.Clearance[d]) : null;
        }
        var times = runs.Select(r => r.CheckMs).OrderBy(t => t).ToList();
        // The last device decides which runs are listed as unwinnable. Table prints that list
        // under the name of Device.All[^1], so the two must keep pointing at the same device.
        int check = devices - 1;
        // The median is the element at Count / 2 of the sorted times, so four times give the
        // third, not a mean of the middle two. A negative PlaybackHits adds nothing to the sum
        // instead of lowering it. A run counts as replanned when it took more than one plan.
        return new LevelSummary(level, runs.Count,
            runs.Average(r => (double)r.Arrows),
            share, least,
            (double)runs.Count(r => r.HumanWon) / runs.Count,
            runs.Average(r => (double)r.Survived),
            top,
            level.Endless ? runs.Average(r => (double)r.Stage) : null,
            runs.Where(r => !r.Winnable[check]).Select(r => $"{level.Name}, run {r.Run + 1}: {r.PerfectNote}").ToList(),
            (double)runs.Count(r => r.FairPlans > 1) / runs.Count,
            times.Count == 0 ? 0 : times[times.Count / 2], times.Count == 0 ? 0 : times[^1],
            runs.Sum(r => Math.Max(0, r.PlaybackHits)), runs.Sum(r => r.PlaybacksMade),
            runs.Sum(r => r.FairArrows), runs.Sum(r => r.FairArrowsDrawnAgain), level.Endless ? runs.Sum(r => r.CheckMs) : 0,
            runs.Count == 0 ? 0 : runs.Max(r => r.FairArrowWorstMs));
    }
}

/// <summary>The report as text and as CSV: the same rows, in the catalogue's order.</summary>
public static class ReportText
{
    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would split a CSV
    /// cell in two.
    /// </summary>
    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// The header and the rows are built separately, so a column added to one must be added at the
    /// same place in the other.
    /// </summary>
    public static string Csv(IReadOnlyList<LevelSummary> rows)
    {
        var sb = new StringBuilder();
        sb.Append("level,name,arrows,runs");
        foreach (var d in Device.All) sb.Append(",winnable_").Append(d.Id);
        foreach (var d in Device.All) sb.Append(",least_clearance_").Append(d.Id).Append("_deg");
        sb.Append(",replanned_share,human_win_rate,human_mean_arrows_survived,human_top_loss,endless_mean_score,endless_mean_stage\n");
        foreach (var r in rows)
        {
            sb.Append(r.Level.Id).Append(',');
            sb.Append(Quote(r.Level.Name)).Append(',');
            sb.Append(r.Level.Endless ? F(r.Arrows, "0.0") : F(r.Arrows, "0")).Append(',');
            sb.Append(r.Runs);
            foreach (var v in r.WinnableShare) sb.Append(',').Append(F(v, "0.000"));
            // A device that won no run gets an empty cell but still its comma, which keeps the
            // later columns in place.
            foreach (var c in r.TightestClearance) sb.Append(',').Append(c is double x ? F(x, "0.000") : "");
            sb.Append(',').Append(F(r.ReplannedShare, "0.000")).Append(',');
            sb.Append(F(r.HumanWinRate, "0.000")).Append(',');
            sb.Append(F(r.MeanSurvived, "0.00")).Append(',');
            sb.Append(Quote(r.TopLoss)).Append(',');
            // For endless levels the mean survived doubles as the score, so it appears in two
            // columns; other levels leave the score and stage cells empty.
            sb.Append(r.Level.Endless ? F(r.MeanSurvived, "0.00") : "").Append(',');
            sb.Append(r.MeanStage is double s ? F(s, "0.00") : "").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Wraps the text only when it holds a comma or a quote, and doubles the quotes inside: a,"b"
    /// becomes "a,""b""".
    /// </summary>
    static string Quote(string s) => s.Contains(',') || s.Contains('"') ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;

    /// <summary>
    /// Headings of the columns after the devices, in the order Table adds their cells. The loss
    /// heading is also looked up by its text to find the left-aligned column, so both places must
    /// change together.
    /// </summary>
    static readonly string[] tail = { "least clr", "drawn again", "human wins", "survived", "most losses to", "endless score", "stage" };

    /// <summary>
    /// The runs argument only feeds the heading; the counts at the end come from the rows
    /// themselves.
    /// </summary>
    public static string Table(IReadOnlyList<LevelSummary> rows, PlayOptions o, int runs)
    {
        var sb = new StringBuilder();
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"Halo Sentry level report: {runs} generated games a level, seed {o.Seed}, reaction {o.ReactionMs:0} ms, endless followed for {o.EndlessSeconds} s, the archer's check {(o.FairCheck ? "on" : "off")}\n"));
        sb.Append("Winnable: the share of attempts a perfect player wins turning the arc with ");
        sb.Append(string.Join(", ", Device.All.Select(d => string.Create(CultureInfo.InvariantCulture,
            $"{d.Name} ({d.MaxDegrees:0.#}° a frame{(d.StepDegrees > 0 ? string.Create(CultureInfo.InvariantCulture, $" by {d.StepDegrees:0.#}°") : "")})"))));
        sb.Append("; least clr: the least clearance of the keys' plans.\n\n");
        var head = new List<string> { "level", "arrows" };
        head.AddRange(Device.All.Select(d => d.Name));
        head.AddRange(tail);
        var cells = rows.Select(r =>
        {
            // Each row must have as many cells as the head: two, one per device, then one for each
            // entry of tail. The widths are indexed by column, so a mismatch would throw.
            var c = new List<string> { r.Level.Name, r.Level.Endless ? F(r.Arrows, "0") + " (fired)" : F(r.Arrows, "0") };
            c.AddRange(r.WinnableShare.Select(v => F(100 * v, "0") + "%"));
            c.Add(r.TightestClearance[0] is double x ? F(x, "0.0") + "°" : "-");
            c.Add(r.Level.Endless ? "" : F(100 * r.ReplannedShare, "0") + "%");
            c.Add(F(100 * r.HumanWinRate, "0") + "%");
            c.Add(F(r.MeanSurvived, "0.0"));
            c.Add(r.TopLoss.Length > 0 ? r.TopLoss : "-");
            c.Add(r.Level.Endless ? F(r.MeanSurvived, "0.0") : "");
            c.Add(r.MeanStage is double s ? F(s, "0.0") : "");
            return c.ToArray();
        }).ToList();
        int lossColumn = head.IndexOf("most losses to");
        // The test for no rows is needed because Max throws on an empty list; the heading alone
        // then sets the width.
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        void Line(IReadOnlyList<string> c)
        {
            for (int i = 0; i < c.Count; i++)
            {
                // Names and loss kinds line up on the left, numbers on the right so that their
                // digits stand under each other.
                bool left = i == 0 || i == lossColumn;
                sb.Append(left ? c[i].PadRight(widths[i]) : c[i].PadLeft(widths[i]));
                sb.Append(i + 1 < c.Count ? "  " : "");
            }
            sb.Append('\n');
        }
        Line(head);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var c in cells) Line(c);

        // Endless games are kept out of these totals and get their own list further down.
        var levels = rows.Where(r => !r.Level.Endless).ToList();
        int games = levels.Sum(r => r.Runs);
        sb.Append('\n');
        for (int d = 0; d < Device.All.Count; d++)
        {
            // Gets the count back from the share, and rounds because the share is inexact: 9 wins
            // of 10 give (1 - 0.9) * 10 = 0.9999999999999998, which a bare cast would cut to 0.
            int lost = levels.Sum(r => (int)Math.Round((1 - r.WinnableShare[d]) * r.Runs));
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"Attempts of the levels that cannot be won with {Device.All[d].Name}: {lost} of {games}.\n"));
        }
        int bad = levels.Sum(r => r.Unwinnable.Count);
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"Attempts that nobody can survive ({Device.All[^1].Name}): {bad} of {games}.\n"));
        foreach (var u in levels.SelectMany(r => r.Unwinnable)) sb.Append("  ").Append(u).Append('\n');
        var endless = rows.Where(r => r.Level.Endless && r.Unwinnable.Count > 0).ToList();
        if (endless.Count > 0)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"Endless games that even a perfect player ({Device.All[^1].Name}) could not follow for {o.EndlessSeconds} s:\n"));
            foreach (var u in endless.SelectMany(r => r.Unwinnable)) sb.Append("  ").Append(u).Append('\n');
        }
        // Playbacks are summed over all rows, endless ones included, and the line is dropped when
        // none were made.
        int made = rows.Sum(r => r.Playbacks);
        if (made > 0)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"Winning plans played back in the game scene: {made}, hit: {rows.Sum(r => r.PlaybackHits)}.\n"));
        return sb.ToString();
    }

    /// <summary>How long the archer's check took, per level: not part of the table, since it differs from run to run.</summary>
    public static string Timings(IReadOnlyList<LevelSummary> rows)
    {
        var sb = new StringBuilder("The archer's check of the first attempt (all its plans), ms: median / worst, share drawn again\n");
        foreach (var r in rows.Where(r => !r.Level.Endless))
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Level.Name,-30} {r.CheckMsMedian,7:0.00} / {r.CheckMsWorst,7:0.00}  {100 * r.ReplannedShare,3:0}%\n"));
        // Endless rows that checked no arrow are skipped, because the mean divides by the arrow
        // count: 50 ms over 200 arrows prints 0.25.
        sb.Append("Endless: each new arrow checked on the frame, ms: mean / worst an arrow, arrows drawn again\n");
        foreach (var r in rows.Where(r => r.Level.Endless && r.EndlessArrows > 0))
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Level.Name,-30} {r.EndlessCheckMs / r.EndlessArrows,7:0.00} / {r.EndlessWorstMs,7:0.00}  {r.EndlessDrawnAgain} of {r.EndlessArrows}\n"));
        return sb.ToString();
    }
}
