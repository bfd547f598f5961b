using System.Diagnostics;
using Xunit.Abstractions;
using Zestora.Desktop.Tests.Window;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// The whole game on a fresh machine, played from outside through its window: started as the
/// README says with a new data folder; home with 20 / 20 and nothing earned; play, the level map,
/// level 1 with its tutorial row, a few chains, game over; "Watch" plays the run back with the same
/// chains and ends on the same score; collect, which the embedded server credits once its replay
/// of the run agrees; home with the new balance. The data folder then holds the level file, the
/// preferences, the run and the server's database, and a second start shows the same balance.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayThroughTests : IDisposable
{
    // `dotnet run` builds first; on a busy machine that can take a while.
    private static readonly TimeSpan FirstStart = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan Start = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    // Level 1: the countdown starts 2.7 s after the board screen and runs 61 s.
    private static readonly TimeSpan RunLength = TimeSpan.FromSeconds(2.7 + 61);
    private static readonly TimeSpan ChainsUntil = TimeSpan.FromSeconds(40);
    private const int Chains = 4;

    // Mean difference per pixel (red, green and blue summed) under which a picture counts as shown.
    private const double Shown = 90;

    private readonly XServer x;
    private readonly ITestOutputHelper output;
    private readonly DataFolder data = new(Directory.CreateTempSubdirectory("zestora-play-through-").FullName);

    public PlayThroughTests(XServer x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
    }

    public void Dispose() => Directory.Delete(data.Path, recursive: true);

    [WindowFact]
    public void A_fresh_install_plays_level_one_collects_the_score_and_shows_the_same_balance_after_a_restart()
    {
        PlayThroughLayout layout;
        Picture firstHome, homeAgain;
        string authHash;
        using (var game = StartGame())
        {
            var window = game.WaitForWindow(FirstStart);
            Assert.Equal((540, 960), (window.Width, window.Height));
            layout = PlayThroughLayout.Measure(window);
            var reader = new BoardReader(layout);
            var looks = new Looks(layout);

            // Home: a guest account made on the embedded server, with full energy and nothing earned.
            authHash = Until(() => data.PreferenceInt("lastEnergyValue") is not null ? data.Credential() : null, Screen)
                ?? throw new TimeoutException($"the home screen signed nobody in:\n{game.ErrorOutput}");
            Assert.Equal(Config.ENERGY_MAX, data.PreferenceInt("lastEnergyValue"));
            Assert.Equal(0, data.PreferenceInt("lastBalanceValue"));
            firstHome = Settled(game, p => HomeShown(p, layout), layout.BalanceLabel, "the home screen with its energy and balance");
            Assert.True(File.Exists(data.Database), "the embedded server keeps no database in the data folder");
            var fresh = data.Account();
            Assert.True(fresh.Accounts == 1 && fresh.Is(authHash), "the server does not hold the one account the game stored");
            Assert.Equal((Config.ENERGY_MAX, 0L), (fresh.Energy, fresh.Balance));

            // Play: the energy is taken, and the level map writes the default level table.
            game.Click(layout.PlayButton);
            Assert.True(Until(() => File.Exists(data.LevelFile), Screen), $"the level map never opened:\n{game.ErrorOutput}");
            Settled(game, p => looks.Marker(p) < Shown, Around(layout.LevelOneMarker, 40), "level 1's marker on the level map");
            Assert.Equal(DefaultLevels.Count, data.LevelRecords());
            Assert.Equal(Config.ENERGY_MAX - 1, data.Account().Energy);

            // Level 1, the first game: the board at rest with the tutorial row across row 3.
            game.Click(layout.LevelOneMarker);
            if (!game.TryScreenshotUntil(p => BoardReader.Known(reader.Read(p)) >= 40, Screen, out _))
            {
                throw new TimeoutException("no board of fruits on the play screen");
            }

            var run = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(3.5)); // "Get Ready!", "Go!": the chains are open from 2.7 s
            var row = TutorialRow(ReadThroughTheHint(game, reader));
            game.Drag(row.Select(c => layout.Cells[c.Column, c.Row]).ToList());

            var played = 1;
            var boards = new List<int[,]>();
            while (played < Chains && run.Elapsed < ChainsUntil)
            {
                var kinds = reader.ReadResting(game);
                boards.Add(kinds);
                var chain = ChainSearch.Longest(kinds);
                output.WriteLine($"{run.Elapsed.TotalSeconds,5:F1} s: chain of {chain.Count}: {string.Join(' ', chain)}");
                if (chain.Count >= 3)
                {
                    game.Drag(chain.Select(c => layout.Cells[c.Column, c.Row]).ToList());
                    played++;
                }
            }

            // The countdown runs out, and only then: the game-over panel, then collect.
            var left = RunLength - run.Elapsed + Screen;
            Settled(game, p => looks.GameOverPanel(p) < Shown, Inside(layout.GameOverPanel), "the game-over panel", left);
            Assert.True(run.Elapsed > RunLength - TimeSpan.FromSeconds(3), $"the run ended after {run.Elapsed.TotalSeconds:F0} s");
            var ended = Settled(game, p => looks.GameOverPanel(p) < Shown, layout.ScorePlate, "the game-over panel's score");

            // Watch: the same boards between the same chains, in order; then, sped up, the same end.
            game.Click(layout.WatchButton);
            Assert.True(WatchShows(game, reader, boards, ChainsUntil + Screen), "the watched run did not show the run's boards in order");
            game.Key("Escape");
            Settled(game, p => looks.GameOverPanel(p) < Shown && p.CountChanged(ended, layout.ScorePlate) <= 5,
                layout.ScorePlate, "the watched run's end with the run's score", RunLength);
            game.Click(layout.CollectButton);

            // Home again, with the score in the balance.
            homeAgain = Settled(game, p => HomeShown(p, layout) && p.CountChanged(firstHome, layout.BalanceLabel) > 20, layout.BalanceLabel,
                "the home screen with a new balance");
            Assert.True(homeAgain.CountChanged(firstHome, layout.EnergyLabel) > 20, "the energy shown did not go down by the game's cost");
            output.WriteLine($"peak memory of the game process (VmHWM): {game.PeakMemory() / (1024.0 * 1024.0):F0} MiB");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
        }

        // What the game left in its data folder.
        var account = data.Account();
        output.WriteLine($"server: energy {account.Energy}, balance {account.Balance}, games {account.Games} ({account.Collected} collected)");
        Assert.Equal(DefaultLevels.Count, data.LevelRecords());
        Assert.Equal(authHash, data.Credential());
        Assert.Equal(CredentialStore.Marker, data.PreferenceString(Account.AuthHashKey));
        Assert.True(data.PreferenceInt("TutNum") >= 1, "the next game would run the tutorial again");
        Assert.Equal((1L, 1L, 1L), (account.Games, account.Collected, account.Verified));
        Assert.Single(Directory.GetFiles(Path.Join(data.Path, "runs"), "*.zrun"));
        Assert.True(account.Balance > 0, "the collected score did not reach the balance");
        Assert.Equal(account.CollectedAmount, account.Balance);
        Assert.Equal((int)account.Balance, data.PreferenceInt("lastBalanceValue"));
        Assert.Equal((int)account.Energy, data.PreferenceInt("lastEnergyValue"));

        // A second start shows the balance the first one left.
        using (var game = StartGame())
        {
            game.WaitForWindow(Start);
            var home = Settled(game, p => HomeShown(p, layout), layout.BalanceLabel, "the home screen of the second start");
            Assert.True(home.CountChanged(homeAgain, layout.BalanceLabel) <= 5, "the second start shows another balance");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
        }

        Assert.Equal(account.Balance, data.Account().Balance);
    }

    private ReadmeGame StartGame() =>
        ReadmeGame.Start(x, ["--data-dir", data.Path, "--seed", "7"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });

    // Both read-outs carry their light text; under the loading cover they are dark.
    // The energy count is dark on its bar, the balance light on its plate.
    private static bool HomeShown(Picture p, PlayThroughLayout layout) => DarkPixels(p, layout.EnergyLabel) > 60 && LightPixels(p, layout.BalanceLabel) > 15;

    private static int LightPixels(Picture p, PixelRect r) => r.Pixels().Count(at => p.At(at.X, at.Y) is var (cr, cg, cb) && Math.Min(cr, Math.Min(cg, cb)) > 215);

    private static int DarkPixels(Picture p, PixelRect r) => r.Pixels().Count(at => p.At(at.X, at.Y) is var (cr, cg, cb) && Math.Max(cr, Math.Max(cg, cb)) < 90);

    /// <summary>Row 3, columns 1 to 5: five fruits of one look that no other cell of the board shows.</summary>
    private static List<(int Column, int Row)> TutorialRow(int[,] kinds)
    {
        var row = Enumerable.Range(1, 5).Select(c => (Column: c, Row: 3)).ToList();
        var kind = kinds[1, 3];
        Assert.True(kind != BoardReader.Unknown && row.All(c => kinds[c.Column, c.Row] == kind), $"no tutorial row in row 3: {Describe(kinds)}");
        Assert.Equal(5, kinds.Cast<int>().Count(k => k == kind));
        return row;
    }

    // The tutorial's hand glides along the row, over one fruit at a time: a few readings, each cell as first seen.
    private static int[,] ReadThroughTheHint(ReadmeGame game, BoardReader reader)
    {
        var kinds = reader.Read(Picture.Load(game.Screenshot()));
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(250);
            var more = reader.Read(Picture.Load(game.Screenshot()));
            for (var c = 0; c < BoardReader.Columns; c++)
            {
                for (var r = 0; r < BoardReader.Rows; r++)
                {
                    if (kinds[c, r] == BoardReader.Unknown)
                    {
                        kinds[c, r] = more[c, r];
                    }
                }
            }
        }

        return kinds;
    }

    // Whether the watched run shows each board the live run rested on before a chain, in order:
    // a reading that knows nearly every cell and agrees with the live one wherever both know it.
    private bool WatchShows(ReadmeGame game, BoardReader reader, List<int[,]> boards, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var next = 0;
        while (next < boards.Count && clock.Elapsed < timeout)
        {
            var path = game.Screenshot();
            var now = reader.Read(Picture.Load(path));
            if (BoardReader.Known(now) >= 44 && Agree(boards[next], now))
            {
                output.WriteLine($"{clock.Elapsed.TotalSeconds,5:F1} s into the watch: the board before chain {next + 2} ({path})");
                next++;
            }
        }

        return next == boards.Count;
    }

    private static bool Agree(int[,] live, int[,] watched) =>
        live.Cast<int>().Zip(watched.Cast<int>()).All(p => p.First == BoardReader.Unknown || p.Second == BoardReader.Unknown || p.First == p.Second);

    /// <summary>Screenshots until two in a row show what is looked for and agree on <paramref name="still"/>.</summary>
    private static Picture Settled(ReadmeGame game, Func<Picture, bool> done, PixelRect still, string what, TimeSpan? timeout = null)
    {
        Picture? previous = null;
        var appeared = game.TryScreenshotUntil(p =>
        {
            var ok = done(p) && previous is not null && done(previous) && p.CountChanged(previous, still) <= 5;
            previous = p;
            return ok;
        }, timeout ?? Screen, out var settled);
        return appeared ? settled : throw new TimeoutException($"{what} did not appear:\n{game.ErrorOutput}");
    }

    private static T? Until<T>(Func<T?> value, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (value() is { } v)
            {
                return v;
            }

            Thread.Sleep(200);
        }

        return default;
    }

    private static bool Until(Func<bool> condition, TimeSpan timeout) => Until(() => condition() ? "yes" : null, timeout) is not null;

    // Away from the edges, where the board's effects play on behind a panel.
    private static PixelRect Inside(PixelRect r) => new(r.X + r.Width / 5, r.Y + r.Height / 5, r.Width * 3 / 5, r.Height * 3 / 5);

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);

    private static string Describe(int[,] kinds) =>
        string.Join(" / ", Enumerable.Range(0, BoardReader.Rows).Reverse().Select(r =>
            string.Concat(Enumerable.Range(0, BoardReader.Columns).Select(c => kinds[c, r] == BoardReader.Unknown ? "?" : kinds[c, r].ToString(System.Globalization.CultureInfo.InvariantCulture)))));

    /// <summary>The level-1 marker and the game-over panel as the window draws them.</summary>
    private sealed class Looks
    {
        private readonly PlayThroughLayout layout;
        private readonly PictureLook marker;
        private readonly PictureLook panel;

        public Looks(PlayThroughLayout layout)
        {
            this.layout = layout;
            var root = GameTestHost.Art.AssetsRoot;
            marker = PictureLook.Load(Path.Join(root, GameAssets.MarkerStars0), layout.MarkerSize, layout.MarkerSize);
            panel = PictureLook.Load(Path.Join(root, GameAssets.PanelGameOver), layout.GameOverPanel.Width, layout.GameOverPanel.Height);
        }

        public double Marker(Picture p) => marker.Distance(p, layout.LevelOneMarker, 3, 3);

        public double GameOverPanel(Picture p)
        {
            var r = layout.GameOverPanel;
            return panel.Distance(p, (r.X + r.Width / 2, r.Y + r.Height / 2), 2, 2);
        }
    }
}
