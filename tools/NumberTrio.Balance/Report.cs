/*
 * Turns the arrays of game results into console output: a summary table for each game, a line on
 * how many games hit the limit or filled the board, and bar charts of the spread. Merge and Drop
 * each pick the figures out of the result structs and pass them to the shared table and chart
 * helpers. Both expect at least one game, since the summary takes a mean and a maximum; the caller
 * skips them for empty arrays.
 */
using System.Globalization;
using Spectre.Console;

namespace NumberTrio.Balance;

/// <summary>Percentile tables and histograms of the simulated games.</summary>
internal static class Report
{
    /// <summary>
    /// Drives both the column headings and the cells of the summary, so a change here keeps the two
    /// in step.
    /// </summary>
    private static readonly double[] s_percentiles = [10, 25, 50, 75, 90, 99];

    public static void Merge(MergeResult[] games, int cap)
    {
        var endless = games.Count(g => g.Endless);
        AnsiConsole.Write(new Rule("Game 01, greedy player"));
        AnsiConsole.Write(Summary(
            ("placements", games.Select(g => (double)g.Placements)),
            ("score", games.Select(g => (double)g.Score)),
            ("highest", games.Select(g => (double)g.Highest)),
            ("merges", games.Select(g => (double)g.Merges)),
            ("hearts", games.Select(g => (double)g.Hearts))));
        AnsiConsole.MarkupLineInterpolated($"games still running after {cap} placements: {endless} ({Share(endless, games.Length)})");
        Histogram("placements", games.Select(g => g.Placements), Buckets(games.Select(g => g.Placements)));
        Counts("highest number", games.Select(g => g.Highest));
    }

    public static void Drop(DropResult[] games, int turns)
    {
        var full = games.Count(g => g.Full);
        AnsiConsole.Write(new Rule("Game 02 without the descent, greedy player"));
        AnsiConsole.Write(Summary(
            ("shots", games.Select(g => (double)g.Shots)),
            ("score", games.Select(g => (double)g.Score)),
            ("highest", games.Select(g => (double)g.Highest)),
            ("merges", games.Select(g => (double)g.Merges))));
        AnsiConsole.MarkupLineInterpolated($"boards full before {turns} shots: {full} ({Share(full, games.Length)})");
        Counts("highest number", games.Select(g => g.Highest));
    }

    private static Table Summary(params (string name, IEnumerable<double> values)[] rows)
    {
        var table = new Table().AddColumn("");
        table.AddColumn(new TableColumn("mean").RightAligned());
        foreach (var p in s_percentiles) table.AddColumn(new TableColumn($"p{p}").RightAligned());
        table.AddColumn(new TableColumn("max").RightAligned());
        foreach (var (name, values) in rows)
        {
            // Sorted once per row: Percentile needs ascending order, and the last element is then
            // the maximum.
            var sorted = values.Order().ToArray();
            var cells = new List<string> { name, Format(sorted.Average()) };
            cells.AddRange(s_percentiles.Select(p => Format(Percentile(sorted, p))));
            cells.Add(Format(sorted[^1]));
            table.AddRow(cells.ToArray());
        }
        return table;
    }

    private static void Histogram(string title, IEnumerable<int> values, int width)
    {
        // Integer division gives the bucket number: with width 20, a value of 67 falls in bucket
        // 3, labelled 60-79. Buckets without games get no bar, so neighbouring bars may skip a
        // range.
        var groups = values.GroupBy(v => v / width).OrderBy(g => g.Key).ToList();
        var total = groups.Sum(g => g.Count());
        var chart = new BarChart().Label(title).Width(70);
        foreach (var g in groups)
            chart.AddItem($"{g.Key * width,5}-{((g.Key + 1) * width) - 1,-5}", Math.Round(100.0 * g.Count() / total, 1), Color.SteelBlue);
        AnsiConsole.Write(chart);
        AnsiConsole.WriteLine("(share of games, %)");
    }

    private static void Counts(string title, IEnumerable<int> values)
    {
        var groups = values.GroupBy(v => v).OrderBy(g => g.Key).ToList();
        var total = groups.Sum(g => g.Count());
        var chart = new BarChart().Label(title).Width(70);
        // One bar per distinct value, with two decimals so that rare results stay visible: 1 game
        // in 5000 shows as 0.02 rather than 0.
        foreach (var g in groups) chart.AddItem(g.Key.ToString(CultureInfo.InvariantCulture), Math.Round(100.0 * g.Count() / total, 2), Color.Orange3);
        AnsiConsole.Write(chart);
        AnsiConsole.WriteLine("(share of games, %)");
    }

    /// <summary>
    /// Doubles the width from 5 until the 99th percentile spans at most 20 buckets: for 230 the
    /// ratios are 46, 23 and 11.5, giving a width of 20. Using the percentile instead of the
    /// maximum keeps a few very long games from making every bar coarse; those games just add bars
    /// beyond it.
    /// </summary>
    private static int Buckets(IEnumerable<int> values)
    {
        var p99 = Percentile(values.Select(v => (double)v).Order().ToArray(), 99);
        var width = 5;
        while (p99 / width > 20) width *= 2;
        return width;
    }

    /// <summary>
    /// Interpolates between the two nearest ranks of an ascending array. For 10, 20, 30, 40, 50 and
    /// p = 90 the rank is 3.6, so the result is 40 + 0.6 × 10 = 46. At p = 100 the upper index is
    /// clamped to the last element.
    /// </summary>
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = p / 100 * (sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((rank - low) * (sorted[high] - sorted[low]));
    }

    /// <summary>
    /// One decimal below 100, none from there on: 12.34 becomes 12.3 and 123.4 becomes 123.
    /// </summary>
    private static string Format(double v) => v.ToString(v >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture);

    private static string Share(int part, int whole) => whole == 0 ? "0%" : (100.0 * part / whole).ToString("0.00", CultureInfo.InvariantCulture) + "%";
}
