/*
 * Replays runs either as a worker, which hands stdin and stdout to WorkerLoop until input ends, or
 * as a command-line tool that prints one JSON verdict per named file. The tool exits with 0 when
 * all files pass, 1 when one fails and 2 when none is named.
 */
using System.Text;
using Zestora.Game;
using Zestora.Protocol;
using Zestora.Verifier;

// Worker mode speaks only on stdin and stdout: the game's own log and errors go to stderr.
if (args is ["--worker"])
{
    return WorkerLoop.Run(Console.OpenStandardInput(), Console.OpenStandardOutput());
}

if (args.Length == 0 || args is ["--help"] or ["-h"])
{
    Console.WriteLine("""
        Usage: Zestora.Verifier FILE...   replays each run file and prints what it gave, as JSON
               Zestora.Verifier --worker  serves the game server: a run in base64 per line in, a verdict per line out
        """);
    return args.Length == 0 ? 2 : 0;
}

var failed = 0;
foreach (var path in args)
{
    var record = RunFiles.Read(path, out var problem);
    var verdict = record is null ? new RunVerdict { problem = problem } : RunReplay.Verify(record);
    Console.WriteLine(Encoding.UTF8.GetString(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(verdict, ProtocolJson.Default.RunVerdict)));
    // Finishing the replay is not enough: score and board must both match what the run claims.
    var good = verdict.replayed && verdict.score == verdict.claimedScore && verdict.board == verdict.claimedBoard;
    failed += good ? 0 : 1;
}

return failed == 0 ? 0 : 1;
