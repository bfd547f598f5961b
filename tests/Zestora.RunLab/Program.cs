using System.Globalization;
using System.Text.Json;
using Zestora.Game;
using Zestora.Testing;

// Each argument is LEVEL:SEED:PROFILE. For each, one line of JSON: the run as recorded, and what
// replaying it in this same process gave. With --save FILE, the one run's record is written there
// (the verifier's warm-up run is made so).
if (args.Length == 0)
{
    Console.Error.WriteLine("Usage: Zestora.RunLab [--save FILE] LEVEL:SEED:PROFILE...   (PROFILE: Steady60, Steady30, Jittery144, Steady20)");
    return 2;
}

string? save = null;
if (args is ["--save", var file, ..])
{
    save = file;
    args = args[2..];
}

Environment.SetEnvironmentVariable("ZESTORA_ASSETS", Environment.GetEnvironmentVariable("ZESTORA_ASSETS") ?? GameArt.LocateAssets());
foreach (var arg in args)
{
    var parts = arg.Split(':');
    var level = int.Parse(parts[0], CultureInfo.InvariantCulture);
    var seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
    var profile = Enum.Parse<FrameProfile>(parts[2]);
    var run = BotRun.Play(level, seed, profile);
    var replay = RunReplay.Verify(run);
    if (save is not null)
    {
        File.WriteAllBytes(save, run.Encode());
    }

    Console.WriteLine(JsonSerializer.Serialize(new LabRun(
        arg, Convert.ToBase64String(run.Encode()), run.Frames.Count, run.Score, RunReplay.Hex(run.BoardHash), replay.score, replay.board, replay.replayed)));
}

return 0;
