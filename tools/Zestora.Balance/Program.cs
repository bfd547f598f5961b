/*
 * Measures how each level plays: two automatic players run every chosen level many times, and the
 * scores become a plot, a Markdown report and a CSV. The same executable has two roles. Without
 * --worker it splits the levels into shares, starts one copy of itself per share and collects the
 * score lines they print. With --worker it plays its share, prints one line per run and exits.
 * With --from no process is started: scores come from an earlier CSV and go straight to the
 * summaries.
 */
using System.Diagnostics;
using System.Globalization;
using Zestora.Balance;
using Zestora.Game;

// dotnet run -c Release --project tools/Zestora.Balance -- [--out DIR] [--runs N] [--levels A-B] [--workers N] [--from SCORES.csv]
// The game keeps its state per process, so the levels are shared out among worker processes of this same program.
var outDir = "docs";
var runs = 30;
var levels = Enumerable.Range(1, DefaultLevels.Count).ToList();
// Half the processors, kept between 1 and 8: 1 processor gives 0, raised to 1; 32 give 16, cut to
// 8.
var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
var worker = false;
string? from = null;
for (var i = 0; i < args.Length; i++)
{
    // An option that needs a value matches only when another argument follows; given last, it
    // falls to the default case and exits with 2.
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--levels" when i + 1 < args.Length: levels = ParseLevels(args[++i]); break;
        case "--workers" when i + 1 < args.Length: workers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--worker": worker = true; break;
        case "--from" when i + 1 < args.Length: from = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            Console.Error.WriteLine("usage: Zestora.Balance [--out DIR] [--runs N] [--levels A-B|A,B,...] [--workers N] [--from SCORES.csv]");
            return 2;
    }
}

if (worker)
{
    // One line a run on the standard output, for the program that started this one.
    foreach (var level in levels)
    {
        for (var run = 0; run < runs; run++)
        {
            // Both players get the same run number, hence the same seed and first board.
            foreach (var player in Enum.GetValues<Player>())
            {
                Console.WriteLine(LevelRun.Play(level, player, run).ToLine());
            }
        }
    }

    return 0;
}

var clock = Stopwatch.StartNew();
var scores = new List<RunScore>();
if (from is not null)
{
    scores.AddRange(File.ReadLines(from).Skip(1).Select(line => RunScore.Parse(line.Replace(',', ' '))).OfType<RunScore>()
        .Where(s => levels.Contains(s.Level)));
    // Runs count from 0, so a highest run of 29 means 30 runs.
    runs = scores.Count == 0 ? runs : scores.Max(s => s.Run) + 1;
    // A level with no rows must go, because its percentiles and averages cannot be taken from an
    // empty list.
    levels = levels.Where(l => scores.Any(s => s.Level == l)).ToList();
    workers = 0;
}

// Deals levels out in turn: with 3 workers and 7 levels, the first gets positions 0, 3 and 6. The
// Min avoids idle workers, and with 0 workers the modulo is never reached.
var shares = Enumerable.Range(0, Math.Min(workers, levels.Count)).Select(w => levels.Where((_, i) => i % workers == w).ToList()).ToList();
// ToList matters here: left lazy, each later loop over the list would start the processes again.
var started = shares.Select(share => Start(share, runs)).ToList();
var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
foreach (var p in started)
{
    // Error output is drained in the background, since a worker blocks once its pipe is full. The
    // handlers run on several threads, hence the concurrent queue.
    p.ErrorDataReceived += (_, e) =>
    {
        if (e.Data is not null)
        {
            problems.Enqueue(e.Data);
        }
    };
    p.BeginErrorReadLine();
}

var reading = started.Select(p => Task.Run(() =>
{
    while (p.StandardOutput.ReadLine() is { } line)
    {
        if (RunScore.Parse(line) is { } score)
        {
            // One task per worker adds to this plain list, so adding and counting share the lock.
            lock (scores)
            {
                scores.Add(score);
                var done = scores.Count(s => s.Level == score.Level);
                // Two players make 2 rows per run: 30 runs finish a level at 60 rows.
                if (done == runs * 2)
                {
                    Console.Error.WriteLine($"level {score.Level,2} done ({scores.Count / (runs * 2)} of {levels.Count}, {clock.Elapsed.TotalMinutes:0.0} min)");
                }
            }
        }
    }
})).ToArray();
Task.WaitAll(reading);
foreach (var p in started)
{
    // Waiting without a timeout also waits for the error stream to end, so this worker's messages
    // are all queued before they are printed.
    p.WaitForExit();
    if (p.ExitCode != 0)
    {
        Console.Error.WriteLine($"a worker failed ({p.ExitCode}):\n{string.Join('\n', problems)}");
        return 1;
    }
}

var table = DefaultLevels.Build();
var summaries = levels.Select(level =>
{
    // Levels count from 1, the table from 0.
    var map = table[level - 1];
    var mine = scores.Where(s => s.Level == level).OrderBy(s => s.Run).ToList();
    return new LevelSummary(level, map.TargetScore, map.LimitTime,
        mine.Where(s => s.Player == Player.HumanPace).ToList(), mine.Where(s => s.Player == Player.LongestChain).ToList());
}).ToList();

Directory.CreateDirectory(outDir);
const string plot = "balance.png";
BalancePlot.Write(Path.Join(outDir, plot), summaries, Path.Join(GameArt.LocateAssets(), GameAssets.FontBold));
BalanceReport.Write(Path.Join(outDir, "balance.md"), Path.Join(outDir, "balance.csv"), plot, summaries, runs);
Console.Error.WriteLine($"wrote {Path.GetFullPath(Path.Join(outDir, "balance.md"))} in {clock.Elapsed.TotalMinutes:0.0} min");
return 0;

static Process Start(IReadOnlyList<int> share, int runs)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Launched through the dotnet host, the process path is dotnet itself, which needs the
    // program's assembly as its first argument.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        start.ArgumentList.Add(typeof(LevelRun).Assembly.Location);
    }

    foreach (var a in new[] { "--worker", "--runs", runs.ToString(CultureInfo.InvariantCulture), "--levels", string.Join(',', share) })
    {
        start.ArgumentList.Add(a);
    }

    return Process.Start(start)!;
}

static List<int> ParseLevels(string text)
{
    // "3-7" gives the five levels 3 to 7; text without a dash, such as "4" or "1,9,17", is read as
    // a list. Workers receive their shares in the list form.
    var dash = text.IndexOf('-', StringComparison.Ordinal);
    if (dash > 0)
    {
        var from = int.Parse(text[..dash], CultureInfo.InvariantCulture);
        var to = int.Parse(text[(dash + 1)..], CultureInfo.InvariantCulture);
        return Enumerable.Range(from, to - from + 1).ToList();
    }

    return text.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToList();
}
