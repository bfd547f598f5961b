using System.Globalization;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// Verifies a run by playing it again: a fresh engine of this process, headless and silent, with
/// the default level table and nothing of the player's, opens the board from the run's own clock
/// and plays the record's frames to their end. What the board then holds is the verdict. The engine
/// runs one game per process, so a process verifies one run at a time, and nothing else runs in it.
/// </summary>
public static class RunReplay
{
    public static RunVerdict Verify(RunRecord record)
    {
        var verdict = new RunVerdict
        {
            level = record.Level,
            seed = record.Seed,
            gameId = record.GameId,
            claimedScore = record.Score,
            claimedBoard = Hex(record.BoardHash),
            frames = record.Frames.Count,
            seconds = record.Seconds,
        };

        var maps = DefaultLevels.Build();
        if (record.Level < 1 || record.Level > maps.Count)
        {
            verdict.problem = "The run is of a level the game does not have.";
            return verdict;
        }

        var engine = Open(record, maps);
        try
        {
            var recorder = Component.FindObjectOfType<RunRecorder>()
                ?? throw new InvalidOperationException("The board has no run recorder.");

            // One frame past the record's last: the one in which the replay sees it has played them all.
            for (var frame = 0; frame <= record.Frames.Count && !recorder.Done; frame++)
            {
                engine.Frame(0f);
            }

            verdict.replayed = recorder.Done;
            verdict.score = recorder.ReplayScore;
            verdict.board = Hex(recorder.ReplayBoard);
            verdict.targetReached = recorder.ReplayScore >= maps[record.Level - 1].TargetScore;
            if (!recorder.Done)
            {
                verdict.problem = "The run did not play to its end.";
            }
        }
        finally
        {
            engine.Shutdown();
            ProcessState.Reset();
        }

        return verdict;
    }

    public static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static Zestora.Engine.Engine Open(RunRecord record, List<Map> maps)
    {
        ProcessState.Reset();
        var engine = new Zestora.Engine.Engine(new PlatformServices
        {
            Log = Quiet.Log,
            Preferences = new MemoryPreferences(),
            Folders = Quiet.Folders,
            Clock = Quiet.Clock,
            Audio = new NullAudioDevice(),
        })
        {
            WarningHandler = static _ => { },
        };
        GameScreens.Register(engine, GameArt.Silent);
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = record.Level;
        PlayerPrefs.SetInt(DataManager.TutNumKey, record.Tutorial ? 0 : 1);
        engine.ApplyDisplaySize(record.DisplayWidth, record.DisplayHeight, record.DisplayDpi);
        RunSession.PrepareVerification(record);
        Screens.Load(ScreenNames.Play);

        // The board comes in at the end of this frame, with the clock exactly as the run's came in.
        engine.Update(0f);
        engine.RestoreClock(RunRecorder.Clock(record.Start));
        engine.EndFrame();
        return engine;
    }

    // What a replay is given of the platform: nothing to write to, a wall clock that stands still.
    private sealed class Quiet : IDiagnosticLog, IAppFolders, IClock
    {
        private static readonly Quiet Instance = new();

        public static IDiagnosticLog Log => Instance;

        public static IAppFolders Folders => Instance;

        public static IClock Clock => Instance;

        public string persistentDataPath { get; } = Path.Join(Path.GetTempPath(), "zestora-replay-nothing-kept");

        public string temporaryCachePath => persistentDataPath;

        public DateTime Now { get; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

        public void Write(string line)
        {
        }
    }
}
