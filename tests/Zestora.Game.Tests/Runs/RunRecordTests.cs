using System.IO.Compression;
using Zestora.Protocol;

namespace Zestora.Game.Tests;

/// <summary>
/// The run record's binary form: everything a run holds comes back as it went in, and anything
/// that is not a whole, sound record (cut short, garbage, lying about its size, a body that would
/// inflate past its counts) is refused with a reason, never an exception or a large allocation.
/// </summary>
public sealed class RunRecordTests
{
    public static TheoryData<string, byte[]> Unreadable()
    {
        var whole = Sample().Encode();

        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "another file", "PNG\r\n\x1a\n and more"u8.ToArray() },
            { "a newer format", [.. "ZRUN"u8, 99, .. whole[5..]] },
            { "cut in the header", whole[..20] },
            { "cut in the frames", whole[..(whole.Length - 9)] },
            { "garbage after the magic", [.. "ZRUN"u8, 1, .. Enumerable.Repeat((byte)0xFF, 200)] },
            { "frames the body does not hold", Respliced(whole, frames: 5000) },
            { "a body past its counts", Respliced(whole, body: new byte[1 << 20]) },
            { "a byte after the frames", Respliced(whole, extra: [7]) },

            // A few bytes that would be days of frames: refused at the count, before anything is allocated or played.
            { "one frame more than a record holds", Respliced(whole, frames: RunRecord.MaxFrames + 1, body: new byte[RunRecord.MaxFrames + 1]) },
            { "billions of frames", Respliced(whole, frames: int.MaxValue, body: new byte[1 << 20]) },
            { "over the size limit", new byte[RunRecord.MaxBytes + 1] },
        };
    }

    [Fact]
    public void A_record_comes_back_as_it_went_in()
    {
        var run = Sample();

        Assert.True(RunRecord.TryDecode(run.Encode(), out var back, out var problem), problem);

        Assert.Equal((run.Level, run.Seed, run.GameId, run.Score, run.BoardHash, run.Tutorial), (back.Level, back.Seed, back.GameId, back.Score, back.BoardHash, back.Tutorial));
        Assert.Equal(run.Start, back.Start);
        Assert.Equal((run.DisplayWidth, run.DisplayHeight, run.DisplayDpi), (back.DisplayWidth, back.DisplayHeight, back.DisplayDpi));
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Events, back.Events);
        Assert.Equal(run.Seconds, back.Seconds);
    }

    [Fact]
    public void Frame_lengths_and_pointer_positions_keep_a_fixed_resolution_and_the_same_floats_everywhere()
    {
        Assert.Equal(167, RunRecord.ToTicks(1f / 60f));
        Assert.Equal(0.0167f, RunRecord.FrameSeconds(167));
        Assert.Equal(0, RunRecord.ToTicks(float.NaN));
        Assert.Equal(RunRecord.TicksPerSecond * 3600, RunRecord.ToTicks(1e9f));
        Assert.Equal(-4, RunRecord.ToPointerSteps(-0.5f));
        Assert.Equal(100.625f, RunRecord.PointerPixels(RunRecord.ToPointerSteps(100.6f)));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_record_that_is_not_whole_and_sound_is_refused_with_a_reason(string name, byte[] bytes)
    {
        Assert.False(RunRecord.TryDecode(bytes, out var record, out var problem), name);
        Assert.Null(record);
        Assert.StartsWith("The run ", problem, StringComparison.Ordinal);
    }

    // A run with something of everything: negative and large values, events before the first and last frames.
    private static RunRecord Sample()
    {
        var run = new RunRecord
        {
            Level = 84,
            Seed = -123456789,
            GameId = 9_000_000_001,
            Score = 43_510,
            BoardHash = 0xFEDCBA9876543210,
            Tutorial = true,
            Start = new RunClock(12.25, 13.5, 14.125, 12.24, 0.0099, 0.0166f, 1f, 777),
            DisplayWidth = 1080,
            DisplayHeight = 1920,
            DisplayDpi = 192f,
        };
        var random = new Random(5);
        for (var i = 0; i < 3000; i++)
        {
            run.Frames.Add(new RunFrame(60 + random.Next(20), random.Next(-800, 8000), random.Next(0, 15000), (RunInput)random.Next(64)));
        }

        run.Frames.Add(new RunFrame(RunRecord.TicksPerSecond * 1200, 0, 0, RunInput.None));
        run.Events.Add(new RunEvent(0, RunEventKind.DisplaySize, 540, 960, 96f));
        run.Events.Add(new RunEvent(1500, RunEventKind.FocusLost));
        run.Events.Add(new RunEvent(1500, RunEventKind.FocusGained));
        run.Events.Add(new RunEvent(1800, RunEventKind.CoverShown));
        run.Events.Add(new RunEvent(1900, RunEventKind.CoverHidden));
        run.Events.Add(new RunEvent(2000, RunEventKind.RewardDue));
        run.Events.Add(new RunEvent(3000, RunEventKind.DisplaySize, 1080, 1920, 192f));
        return run;
    }

    // The record with its frame count, or its compressed body, or its tail changed, all else kept.
    // Its header ends with the frame and event counts; the compressed body follows to the end.
    private static byte[] Respliced(byte[] record, int? frames = null, byte[]? body = null, byte[]? extra = null)
    {
        var run = Sample();
        byte[] counts = [.. Varint(run.Frames.Count), .. Varint(run.Events.Count)];
        var at = record.AsSpan().IndexOf(counts);
        var head = record[..at];
        var packed = record[(at + counts.Length)..];
        var plain = new byte[4 << 20];
        Assert.True(BrotliDecoder.TryDecompress(packed, plain, out var written));
        plain = [.. plain[..written], .. extra ?? []];
        return [.. head, .. Varint(frames ?? run.Frames.Count), .. Varint(run.Events.Count), .. Pack(body ?? plain)];
    }

    private static byte[] Pack(byte[] body)
    {
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        BrotliEncoder.TryCompress(body, packed, out var written);
        return packed[..written];
    }

    private static byte[] Varint(int value)
    {
        var bytes = new List<byte>();
        var v = (uint)value;
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }

        bytes.Add((byte)v);
        return bytes.ToArray();
    }
}
