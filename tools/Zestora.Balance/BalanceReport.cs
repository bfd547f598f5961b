/*
 * Turns level summaries into a Markdown page and a CSV of the single runs. Write builds each text
 * in memory, then writes the page first and the CSV second, replacing existing files; Summary adds
 * the headline findings ahead of the table. Numbers are formatted through Invariant, so the
 * machine's culture does not alter them. The players' timings and the seed formula are literal
 * prose, so they must be edited by hand when the behaviour they describe changes.
 */
using System.Globalization;
using System.Text;

namespace Zestora.Balance;

/// <summary>docs/balance.md: how the figures were made, a line a level, and what stands out; and every run's score as CSV.</summary>
internal static class BalanceReport
{
    /// <summary>
    /// Printed in the page as the way to make it again, so it has to stay in step with the
    /// project's path and options.
    /// </summary>
    public const string Command = "dotnet run -c Release --project tools/Zestora.Balance -- --out docs";

    /// <summary>
    /// The runs figure is only quoted in the text, not checked against the lists in levels, so the
    /// caller must pass the matching number. plotName goes into an image link and has to resolve
    /// from the page's folder.
    /// </summary>
    public static void Write(string markdown, string csv, string plotName, IReadOnlyList<LevelSummary> levels, int runs)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance, measured");
        md.AppendLine();
        md.AppendLine(Invariant($"Every level of the default table, played {runs} times by each of two players on the real play screen in the"));
        md.AppendLine("headless host (60 frames a second, the game's own rules and timings), from the start sequence to the game-over");
        md.AppendLine("panel. Nothing in the level table was changed for it; this is for deciding later.");
        md.AppendLine();
        md.AppendLine("- **Human pace**: a chain every 1.2 s on average (give or take 0.35 s), dragged at a tenth of a second a link,");
        md.AppendLine("  among the fruits that have come to rest: the longest it sees, or one time in two a fruit or two shorter,");
        md.AppendLine("  never a chain below three.");
        md.AppendLine("- **Longest chain, full speed**: the longest chain of the whole board the moment it rests, a link a frame.");
        md.AppendLine();
        md.AppendLine(Invariant($"Run n of level L seeds the game's random source with L × 1000 + n, so both players meet the same first board."));
        md.AppendLine("Made again with:");
        md.AppendLine();
        md.AppendLine("```sh");
        md.AppendLine(Command);
        md.AppendLine("```");
        md.AppendLine();
        md.AppendLine("It writes this page, the plot and `balance.csv` (every run's score); `--runs N`, `--levels 1-12` and `--workers N`");
        md.AppendLine("change how much is played and on how many processes, and `--from docs/balance.csv` writes the page and the plot");
        md.AppendLine("again from scores played before.");
        md.AppendLine();
        Summary(md, levels);
        md.AppendLine();
        md.AppendLine(Invariant($"![Scores of every run, a chart per level]({plotName})"));
        md.AppendLine();
        md.AppendLine("| Level | Target | Time | Human: median | p10 | p90 | at target | chains/min | Longest chain: median | p10 | p90 | at target |");
        md.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var l in levels)
        {
            var h = l.HumanFigures;
            var b = l.BotFigures;
            // The twelve cells must keep the header's order. Reached is a fraction that P0 turns
            // into a whole percentage, so 0.47 prints as 47 %.
            md.AppendLine(Invariant(
                $"| {l.Level} | {l.Target:N0} | {l.Seconds:0} s | {h.Median:N0} | {h.P10:N0} | {h.P90:N0} | {h.Reached:P0} | {h.ChainsPerMinute:0} | {b.Median:N0} | {b.P10:N0} | {b.P90:N0} | {b.Reached:P0} |"));
        }

        File.WriteAllText(markdown, md.ToString());

        var rows = new StringBuilder("level,player,run,score,chains\n");
        // Within a level the human runs come before the bot's. The fields must match the header
        // row, and the page tells readers that --from takes this file as input.
        foreach (var r in levels.SelectMany(l => l.Human.Concat(l.Bot)))
        {
            rows.AppendLine(Invariant($"{r.Level},{r.Player},{r.Run},{r.Score},{r.Chains}"));
        }

        File.WriteAllText(csv, rows.ToString());
    }

    /// <summary>
    /// Needs at least one level, because Average throws on an empty sequence, and targets above
    /// zero, because medians are divided by them.
    /// </summary>
    private static void Summary(StringBuilder md, IReadOnlyList<LevelSummary> levels)
    {
        // A long list is said by what it leaves out.
        string Levels(IReadOnlyCollection<LevelSummary> set)
        {
            static string Join(IEnumerable<LevelSummary> some) => string.Join(", ", some.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)));
            // The order of the tests matters: empty and full sets get a word before the length is
            // weighed. Of 60 levels, a set of 50 prints as "all but" the other 10, while a set of
            // exactly 30 is listed in full.
            return set.Count == 0 ? "none"
                : set.Count == levels.Count ? "all"
                : set.Count > levels.Count / 2 ? "all but " + Join(levels.Except(set))
                : Join(set);
        }

        var mostlyHuman = levels.Where(l => l.HumanFigures.Reached >= 0.5).ToList();
        // Any share above zero keeps a level off this list, even one such as 0.004 that the table
        // rounds to 0 %.
        var neverHuman = levels.Where(l => l.HumanFigures.Reached == 0).ToList();
        var neverBot = levels.Where(l => l.BotFigures.Reached == 0).ToList();
        md.AppendLine("In short:");
        md.AppendLine();
        md.AppendLine(Invariant($"- The human-pace player reaches the target in at least half of its runs on {mostlyHuman.Count} of {levels.Count} levels ({Levels(mostlyHuman)})."));
        md.AppendLine(Invariant($"- It never reaches it on {Count(neverHuman.Count)} ({Levels(neverHuman)})."));
        md.AppendLine(Invariant($"- The longest-chain player never reaches it on {Count(neverBot.Count)} ({Levels(neverBot)})."));
        // Lowest ratio first: 1500 of 6000 (0.25) comes before 4000 of 8000 (0.5). The cast avoids
        // integer division, which would make every median below its target 0. Ties keep the input
        // order, and fewer than three levels simply give a shorter list.
        var hardest = levels.OrderBy(l => (double)l.HumanFigures.Median / l.Target).Take(3)
            .Select(l => Invariant($"level {l.Level}, median {l.HumanFigures.Median:N0} of {l.Target:N0}"));
        md.AppendLine(Invariant($"- Hardest for the human-pace player, by its median against the target: {string.Join("; ", hardest)}."));
        // These percentages average the levels' ratios, so each level weighs the same whatever its
        // target. Medians of 50 of 100 and 900 of 1000 give 70 %, not the 86 % of the pooled
        // totals.
        md.AppendLine(Invariant($"- The human-pace player plays {levels.Average(l => l.HumanFigures.ChainsPerMinute):0} chains a minute on average; its median score is {levels.Average(l => (double)l.HumanFigures.Median / l.Target):P0} of the target on the average level, the longest-chain player's {levels.Average(l => (double)l.BotFigures.Median / l.Target):P0}."));
    }

    private static string Count(int levels) => levels == 1 ? "1 level" : Invariant($"{levels} levels");

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given; an interpolated
    /// string passed as a plain string would already have used the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
