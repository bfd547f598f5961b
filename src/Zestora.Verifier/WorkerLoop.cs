using System.Text;
using System.Text.Json;
using Zestora.Game;
using Zestora.Protocol;

namespace Zestora.Verifier;

/// <summary>
/// The worker's side of the server's pool: warms up on a short run of its own, says "ready", then
/// answers each line (a run record in base64) with one line (its <see cref="RunVerdict"/> as JSON),
/// one run at a time, until its input ends. A line longer than any record is refused unread.
/// </summary>
public static class WorkerLoop
{
    public const string Ready = "ready";

    // Base64 of the largest record, and room for a line end.
    private const int MaxLine = (RunRecord.MaxBytes + 2) / 3 * 4 + 2;

    public static int Run(Stream input, Stream output)
    {
        input = new BufferedStream(input, 1 << 16);
        Warm();
        var writer = new StreamWriter(output, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        writer.WriteLine(Ready);
        var line = new byte[MaxLine];
        while (true)
        {
            var (length, whole, ended) = ReadLine(input, line);
            if (ended && length == 0)
            {
                return 0;
            }

            var verdict = whole ? Verify(line.AsSpan(0, length)) : new RunVerdict { problem = "The run is too large." };
            writer.WriteLine(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(verdict, ProtocolJson.Default.RunVerdict)));
            if (ended)
            {
                return 0;
            }
        }
    }

    internal static RunVerdict Verify(ReadOnlySpan<byte> base64)
    {
        var bytes = new byte[base64.Length / 4 * 3 + 3];
        if (System.Buffers.Text.Base64.DecodeFromUtf8(base64, bytes, out _, out var written) != System.Buffers.OperationStatus.Done)
        {
            return new RunVerdict { problem = "The run could not be read: it is not base64." };
        }

        return RunRecord.TryDecode(bytes.AsSpan(0, written), out var record, out var problem)
            ? RunReplay.Verify(record)
            : new RunVerdict { problem = problem };
    }

    // The first replay of a process compiles the whole game; a player's run should not wait for
    // that. A record the game no longer reads, or one that no longer replays to its score, says so.
    internal static RunVerdict Warm()
    {
        using var stream = typeof(WorkerLoop).Assembly.GetManifestResourceStream("warmup.zrun")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var verdict = RunRecord.TryDecode(bytes, out var record, out var problem) ? RunReplay.Verify(record) : new RunVerdict { problem = problem };
        if (!verdict.replayed || verdict.score != verdict.claimedScore || verdict.board != verdict.claimedBoard)
        {
            Console.Error.WriteLine($"The warm-up run did not replay as recorded: {verdict.problem}");
        }

        return verdict;
    }

    // Reads up to the next '\n'; a line that does not fit is read to its end and reported as not whole.
    private static (int Length, bool Whole, bool Ended) ReadLine(Stream input, byte[] buffer)
    {
        var length = 0;
        var whole = true;
        Span<byte> one = stackalloc byte[1];
        while (true)
        {
            if (input.Read(one) == 0)
            {
                return (length, whole, true);
            }

            if (one[0] == (byte)'\n')
            {
                return (length, whole, false);
            }

            if (one[0] == (byte)'\r')
            {
                continue;
            }

            if (length == buffer.Length)
            {
                whole = false;
                continue;
            }

            buffer[length++] = one[0];
        }
    }
}
