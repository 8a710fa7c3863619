/*
 * Draws a finished LevelsReport into one PNG, with percentages on the left axis and turns on the
 * right. Write adds the curves from the report's rows and runs, leaving out the random player or
 * the endless runs when there are none, then fixes the axis limits and saves.
 */
using ScottPlot;

namespace Tarnwick.Bench;

/// <summary>The difficulty curve as a picture: the bot's and the random player's win rate by level, and the endless runs' survival.</summary>
public static class LevelsPlot
{
    private const int Width = 1400, Height = 700;

    public static void Write(LevelsReport report, string path)
    {
        var plot = new Plot();
        double[] levels = report.Rows.Select(r => (double)r.Level).ToArray();

        var bot = plot.Add.Scatter(levels, report.Rows.Select(r => r.WinRate).ToArray());
        bot.LegendText = "look-ahead bot: levels won (level mode)";
        bot.LineWidth = 2;
        bot.MarkerSize = 4;

        if (report.Rows.Any(r => r.RandomPlays > 0))
        {
            var random = plot.Add.Scatter(levels, report.Rows.Select(r => r.RandomWinRate).ToArray());
            random.LegendText = "random player: levels won, same seeds";
            random.LineWidth = 1;
            random.MarkerSize = 3;
        }

        if (report.Runs.Count > 0)
        {
            // Survival covers levels 1 to 130 whatever range was played, since Reached counts runs
            // and needs no rows.
            double[] all = Enumerable.Range(1, 130).Select(l => (double)l).ToArray();
            var survival = plot.Add.Scatter(all, all.Select(l => report.Reached((int)l)).ToArray());
            survival.LegendText = $"endless runs that reached the level ({report.Runs.Count} runs, 3 lives)";
            survival.LineWidth = 2;
            survival.MarkerSize = 0;
            survival.ConnectStyle = ConnectStyle.StepHorizontal;
        }

        var turns = plot.Add.Scatter(levels, report.Rows.Select(r => r.MedianTurns).ToArray());
        turns.LegendText = "median turns to win (right axis)";
        turns.LineWidth = 1;
        turns.MarkerSize = 3;
        // Without its own axis this curve would be read against the percent scale.
        turns.Axes.YAxis = plot.Axes.Right;

        plot.Title("Tarnwick: the level table as a two-turn look-ahead bot plays it");
        plot.XLabel("level");
        plot.YLabel("%");
        plot.Axes.Right.Label.Text = "turns";
        plot.Axes.SetLimitsX(0, 131);
        plot.Axes.SetLimitsY(0, 102);
        // Levels without a win have a NaN median and are left out. A top median of 20 gives a
        // limit of 24; with no wins at all the default 10 gives 12, and the limit never sinks
        // below 10.
        plot.Axes.SetLimitsY(0, Math.Max(10, report.Rows.Where(r => !double.IsNaN(r.MedianTurns)).Select(r => r.MedianTurns).DefaultIfEmpty(10).Max() * 1.2), plot.Axes.Right);
        plot.ShowLegend(Alignment.LowerLeft);
        // The path is made absolute first, so a bare file name also yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        plot.SavePng(path, Width, Height);
    }
}
