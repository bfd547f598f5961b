/*
 * Turns one recorded run into a compact byte array and back. Encode writes a header through a
 * Writer, splits frames and events into columns of differences and appends them as one compressed
 * block. TryDecode checks the size and hands the bytes to Decode, which reads them through a
 * Reader in the same order. No field carries a tag or a name, so Encode and Decode must change
 * together. What Decode and Reader refuse is thrown as a FormatException, which TryDecode turns
 * into false and a message.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;

namespace Zestora.Protocol;

/// <summary>
/// One run of the board as the client played it: what it was (level, seed, game, tutorial board),
/// what it ended with (score, board hash), and everything that reached it from outside, frame by
/// frame. Replayed with the same code from <see cref="Start"/>, it plays out the same run.
/// <para>
/// Binary form: "ZRUN", a version byte, the header (varints, fixed-size floats), then one Brotli
/// block holding four columns (per-frame flags; frame-length changes; pointer moves; events), each
/// delta-encoded so that a steady frame rate and a still pointer cost next to nothing. Reading
/// bounds every count and length before it allocates.
/// </para>
/// </summary>
public sealed class RunRecord
{
    /// <summary>
    /// Decode accepts this value alone, so a change to the layout needs a new number or old bytes
    /// would be read wrongly.
    /// </summary>
    public const byte FormatVersion = 1;

    /// <summary>The longest encoded record: its base64 still fits a 64 KiB collect body.</summary>
    public const int MaxBytes = 47 * 1024;

    /// <summary>
    /// At 60 frames a second this is 2,000 seconds, about 33 minutes. Decode also uses it as the
    /// largest gap between two events.
    /// </summary>
    public const int MaxFrames = 120_000;
    public const int MaxEvents = 4_096;

    /// <summary>Frame lengths are kept in tenths of a millisecond.</summary>
    public const int TicksPerSecond = 10_000;

    /// <summary>Pointer positions are kept in eighths of a display pixel.</summary>
    public const int PointerSteps = 8;

    /// <summary>
    /// One hour, 36,000,000 ticks: ToTicks clamps to it and Decode refuses anything longer.
    /// </summary>
    private const int MaxTicksPerFrame = TicksPerSecond * 3600;
    /// <summary>
    /// 2^24 steps is 2,097,152 pixels either way from the origin. A float holds every integer up to
    /// 2^24 exactly, so PointerPixels loses nothing within this range.
    /// </summary>
    private const int MaxPointerSteps = 1 << 24;
    private const int MaxDisplaySide = 16_384;
    private const int BrotliQuality = 9;
    /// <summary>
    /// The base-2 logarithm of the window: about 4 MiB, more than the largest body Decode makes
    /// room for.
    /// </summary>
    private const int BrotliWindow = 22;

    // Flags column: the input's six bits, then whether the pointer moved and whether the length changed.
    private const byte Moved = 0x40;
    private const byte LengthChanged = 0x80;
    /// <summary>
    /// Covers the RunInput values 1 to 32; a new input flag would collide with Moved.
    /// </summary>
    private const byte InputBits = 0x3F;

    private static ReadOnlySpan<byte> Magic => "ZRUN"u8;

    /// <summary>
    /// Decode accepts 1 to 10,000 only, so a record left at the default 0 encodes but can't be read
    /// back.
    /// </summary>
    public int Level { get; set; }
    public int Seed { get; set; }
    public long GameId { get; set; }
    public int Score { get; set; }
    public ulong BoardHash { get; set; }

    /// <summary>The run was the first game's tutorial board.</summary>
    public bool Tutorial { get; set; }

    /// <summary>
    /// Decode wants each of the four times finite, from 0 up to but not including 1e9, and the
    /// accumulator from 0 up to but not including 1.
    /// </summary>
    public RunClock Start { get; set; }
    public int DisplayWidth { get; set; } = 540;
    public int DisplayHeight { get; set; } = 960;
    public float DisplayDpi { get; set; } = 96f;

    /// <summary>
    /// Order is the data: a frame's position in this list is the number that RunEvent.Frame refers
    /// to.
    /// </summary>
    public List<RunFrame> Frames { get; } = new();
    /// <summary>
    /// Must be in ascending frame order, equal frames allowed, because Encode stores only the gap
    /// from the event before.
    /// </summary>
    public List<RunEvent> Events { get; } = new();

    /// <summary>The real time the run says it took: its frames' lengths added up.</summary>
    public double Seconds
    {
        get
        {
            // A long, because 120,000 frames of 36,000,000 ticks add up to 4.32e12, far past an
            // int.
            long ticks = 0;
            foreach (var frame in Frames)
            {
                ticks += frame.Ticks;
            }

            return ticks / (double)TicksPerSecond;
        }
    }

    /// <summary>A frame length as the frame runs with it; the same float on every machine.</summary>
    public static float FrameSeconds(int ticks) => (float)(ticks / (double)TicksPerSecond);

    /// <summary>
    /// Rounds to the nearest tick, so 1/60 s becomes 167, which FrameSeconds gives back as 0.0167.
    /// Negative lengths become 0, as do NaN and infinities, and the clamp comes before the cast so
    /// that the int can't overflow.
    /// </summary>
    public static int ToTicks(float seconds) =>
        float.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds * (double)TicksPerSecond), 0, MaxTicksPerFrame) : 0;

    public static float PointerPixels(int steps) => steps / (float)PointerSteps;

    /// <summary>
    /// Rounds to the nearest eighth: 100.3 pixels is 802.4 steps, kept as 802, which reads back as
    /// 100.25. NaN and infinities become 0.
    /// </summary>
    public static int ToPointerSteps(float pixels) =>
        float.IsFinite(pixels) ? (int)Math.Clamp(Math.Round(pixels * (double)PointerSteps), -MaxPointerSteps, MaxPointerSteps) : 0;

    /// <summary>
    /// Builds the bytes without changing the record. Ranges aren't checked here, so the caller
    /// keeps values within those Decode accepts.
    /// </summary>
    public byte[] Encode()
    {
        var head = new Writer();
        head.Bytes(Magic);
        head.Byte(FormatVersion);
        head.Varint((uint)Level);
        head.Signed(Seed);
        head.Signed(GameId);
        head.Signed(Score);
        head.UInt64(BoardHash);
        head.Byte(Tutorial ? (byte)1 : (byte)0);
        var clock = Start;
        head.Double(clock.Time);
        head.Double(clock.UnscaledTime);
        head.Double(clock.Realtime);
        head.Double(clock.FixedTime);
        head.Double(clock.FixedAccumulator);
        head.Single(clock.SmoothDeltaTime);
        head.Single(clock.TimeScale);
        head.Varint((uint)clock.FrameCount);
        head.Varint((uint)DisplayWidth);
        head.Varint((uint)DisplayHeight);
        head.Single(DisplayDpi);
        head.Varint((uint)Frames.Count);
        head.Varint((uint)Events.Count);

        // One pass over the frames fills three columns, kept apart so that like values sit
        // together for the compressor.
        var flags = new Writer();
        var lengths = new Writer();
        var moves = new Writer();
        // The differences start from zero, and Decode starts from the same zeros, so the first
        // frame needs no special case.
        int ticks = 0, x = 0, y = 0;
        foreach (var frame in Frames)
        {
            // The mask keeps the input from setting the two bits that tell Decode whether to read
            // a difference.
            var f = (byte)((byte)frame.Input & InputBits);
            if (frame.Ticks != ticks)
            {
                f |= LengthChanged;
                // Frames of 167, 167 and 166 ticks write +167, nothing and -1, with the length
                // flag set on the first and third only.
                lengths.Signed(frame.Ticks - (long)ticks);
                ticks = frame.Ticks;
            }

            if (frame.X != x || frame.Y != y)
            {
                f |= Moved;
                // Both axes are written even if one stayed still, since a single flag covers the
                // pair. The long keeps the subtraction from overflowing.
                moves.Signed(frame.X - (long)x);
                moves.Signed(frame.Y - (long)y);
                (x, y) = (frame.X, frame.Y);
            }

            flags.Byte(f);
        }

        var events = new Writer();
        var at = 0;
        foreach (var e in Events)
        {
            // Events at frames 5, 5 and 9 are written as 5, 0 and 4.
            events.Varint((uint)(e.Frame - at));
            at = e.Frame;
            events.Byte((byte)e.Kind);
            // Only a display change carries a size; Decode branches on the same kind to know
            // whether those bytes follow.
            if (e.Kind == RunEventKind.DisplaySize)
            {
                events.Varint((uint)e.Width);
                events.Varint((uint)e.Height);
                events.Single(e.Dpi);
            }
        }

        var body = new Writer();
        // The flags go first because their length is the frame count, and they tell how many
        // entries the next two columns hold.
        body.Bytes(flags.Span);
        body.Bytes(lengths.Span);
        body.Bytes(moves.Span);
        body.Bytes(events.Span);

        // Sized for the worst case Brotli can produce; only the first packedLength bytes are used.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (!BrotliEncoder.TryCompress(body.Span, packed, out var packedLength, BrotliQuality, BrotliWindow))
        {
            throw new InvalidOperationException("The run record could not be compressed.");
        }

        // No length is written for the block: it runs to the end of the record.
        head.Bytes(packed.AsSpan(0, packedLength));
        return head.Span.ToArray();
    }

    /// <summary>
    /// Reads a record; false, with what is wrong with it, for anything that is not a whole, sound one.
    /// <paramref name="maxBytes"/> may be raised for a record that is only kept, not sent.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out RunRecord? record, out string problem,
        int maxBytes = MaxBytes)
    {
        record = null;
        if (bytes.Length > maxBytes)
        {
            problem = "The run is too large.";
            return false;
        }

        try
        {
            record = Decode(bytes);
            problem = "";
            return true;
        }
        catch (FormatException e)
        {
            // The message is the full sentence made by Bad, and record is still null because
            // Decode never returned.
            problem = e.Message;
            return false;
        }
    }

    private static RunRecord Decode(ReadOnlySpan<byte> bytes)
    {
        var head = new Reader(bytes);
        if (!head.Take(Magic.Length).SequenceEqual(Magic))
        {
            throw Bad("it is not a run record");
        }

        // Checked before the other fields, whose layout depends on the version.
        if (head.Byte() != FormatVersion)
        {
            throw Bad("its format is not one this version reads");
        }

        var record = new RunRecord
        {
            Level = (int)head.Varint(1, 10_000),
            Seed = (int)head.Signed(int.MinValue, int.MaxValue),
            GameId = head.Signed(long.MinValue, long.MaxValue),
            Score = (int)head.Signed(int.MinValue, int.MaxValue),
            BoardHash = head.UInt64(),
            Tutorial = head.Byte() switch
            {
                0 => false,
                1 => true,
                _ => throw Bad("its tutorial flag is neither on nor off"),
            },
        };

        // Arguments are evaluated left to right, so this order must match both RunClock's members
        // and the writes in Encode.
        record.Start = new RunClock(
            head.Time(), head.Time(), head.Time(), head.Time(), head.Accumulator(),
            head.SingleIn(0f, 100f), head.SingleIn(0f, 100f), (int)head.Varint(0, int.MaxValue));
        record.DisplayWidth = (int)head.Varint(1, MaxDisplaySide);
        record.DisplayHeight = (int)head.Varint(1, MaxDisplaySide);
        record.DisplayDpi = head.SingleIn(1f, 10_000f);
        var frameCount = (int)head.Varint(0, MaxFrames);
        var eventCount = (int)head.Varint(0, MaxEvents);

        // The most a body of these counts can hold, so a small record can't inflate into a large one.
        var most = frameCount * (1 + 5 + 5 + 5) + eventCount * (5 + 1 + 5 + 5 + 4);
        // At both limits this is 120,000 × 16 + 4,096 × 20 = 2,001,920 bytes. Decompression fails
        // if the block needs more room.
        var body = new byte[most];
        if (!BrotliDecoder.TryDecompress(head.Rest, body, out var bodyLength))
        {
            throw Bad("its frames are damaged or longer than it says");
        }

        // Take throws if the body is shorter than the frame count, so the length in the next slice
        // can't be negative.
        var flags = new Reader(body.AsSpan(0, bodyLength)).Take(frameCount);
        var rest = new Reader(body.AsSpan(frameCount, bodyLength - frameCount));
        record.Frames.Capacity = frameCount;
        long ticks = 0;
        // All lengths are read before any move, since their column comes first in the body; they
        // wait here until the frames are built.
        var lengths = new int[frameCount];
        for (var i = 0; i < frameCount; i++)
        {
            if ((flags[i] & LengthChanged) != 0)
            {
                // The running total is checked after each difference, so it stays within an hour
                // and fits the int below.
                ticks += rest.Signed(-MaxTicksPerFrame, MaxTicksPerFrame);
                if (ticks is < 0 or > MaxTicksPerFrame)
                {
                    throw Bad("a frame length is out of range");
                }
            }

            lengths[i] = (int)ticks;
        }

        long x = 0, y = 0;
        for (var i = 0; i < frameCount; i++)
        {
            var f = flags[i];
            if ((f & Moved) != 0)
            {
                // Twice the limit, because a pointer may jump from one extreme to the other; the
                // resulting position is checked against the single limit.
                x += rest.Signed(-2L * MaxPointerSteps, 2L * MaxPointerSteps);
                y += rest.Signed(-2L * MaxPointerSteps, 2L * MaxPointerSteps);
                if (Math.Abs(x) > MaxPointerSteps || Math.Abs(y) > MaxPointerSteps)
                {
                    throw Bad("a pointer position is out of range");
                }
            }

            record.Frames.Add(new RunFrame(lengths[i], (int)x, (int)y, (RunInput)(f & InputBits)));
        }

        var at = 0L;
        for (var i = 0; i < eventCount; i++)
        {
            at += (long)rest.Varint(0, MaxFrames);
            // Frame numbers start at 0, so a record without frames can have no events.
            if (at >= frameCount)
            {
                throw Bad("an event lies past the last frame");
            }

            var kind = (RunEventKind)rest.Byte();
            record.Events.Add(kind switch
            {
                RunEventKind.FocusLost or RunEventKind.FocusGained or RunEventKind.CoverShown or RunEventKind.CoverHidden
                    or RunEventKind.RewardDue => new RunEvent((int)at, kind),
                RunEventKind.DisplaySize => new RunEvent(
                    (int)at, kind, (int)rest.Varint(1, MaxDisplaySide), (int)rest.Varint(1, MaxDisplaySide), rest.SingleIn(1f, 10_000f)),
                _ => throw Bad("an event is of an unknown kind"),
            });
        }

        // Every byte must have been used; leftovers mean that the counts and the columns disagree.
        if (!rest.AtEnd)
        {
            throw Bad("it carries more than its frames");
        }

        return record;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// expressions.
    /// </summary>
    private static FormatException Bad(string what) => new($"The run could not be read: {what}.");

    /// <summary>
    /// A growing byte buffer; multi-byte numbers go in little-endian, as Reader expects.
    /// </summary>
    private sealed class Writer
    {
        private byte[] buffer = new byte[256];

        public int Length { get; private set; }

        /// <summary>
        /// A view of the current buffer: take it after the last write, since growing replaces the
        /// array.
        /// </summary>
        public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

        public void Byte(byte value) => Room(1)[0] = value;

        public void Bytes(ReadOnlySpan<byte> value) => value.CopyTo(Room(value.Length));

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes AC
        /// 02.
        /// </summary>
        public void Varint(ulong value)
        {
            while (value >= 0x80)
            {
                Byte((byte)(value | 0x80));
                value >>= 7;
            }

            Byte((byte)value);
        }

        /// <summary>
        /// Folds the sign into the lowest bit, so small values of either sign stay short: 0, -1, 1,
        /// -2 become 0, 1, 2, 3.
        /// </summary>
        public void Signed(long value) => Varint((ulong)((value << 1) ^ (value >> 63)));

        public void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);

        public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), value);

        public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

        private Span<byte> Room(int count)
        {
            if (Length + count > buffer.Length)
            {
                // Doubles, or grows to the exact need if that is larger: a full 256-byte buffer
                // asked for 300 more becomes 556.
                Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
            }

            var span = buffer.AsSpan(Length, count);
            Length += count;
            return span;
        }
    }

    /// <summary>
    /// A struct that holds its own position, so a copy passed by value would not advance the
    /// caller's.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public readonly ReadOnlySpan<byte> Rest => data[at..];

        public ReadOnlySpan<byte> Take(int count)
        {
            // Compares with what is left rather than adding to the position, so a large count
            // can't overflow.
            if (count > data.Length - at)
            {
                throw Bad("it ends too soon");
            }

            var span = data.Slice(at, count);
            at += count;
            return span;
        }

        public byte Byte() => Take(1)[0];

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public ulong Varint(ulong min, ulong max)
        {
            ulong value = 0;
            // Ten bytes at most, shifts 0 to 63; if the tenth still says more follow, the number
            // is refused.
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return value >= min && value <= max ? value : throw Bad("a number is out of range");
                }
            }

            throw Bad("a number is too long");
        }

        public long Signed(long min, long max)
        {
            var raw = Varint(0, ulong.MaxValue);
            // Undoes Writer.Signed: a raw 3 gives 1 ^ -1, which is -2.
            var value = (long)(raw >> 1) ^ -(long)(raw & 1);
            return value >= min && value <= max ? value : throw Bad("a number is out of range");
        }

        public double Time()
        {
            var value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            return double.IsFinite(value) && value >= 0 && value < 1e9 ? value : throw Bad("its clock is out of range");
        }

        public double Accumulator()
        {
            var value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            return double.IsFinite(value) && value >= 0 && value < 1 ? value : throw Bad("its clock is out of range");
        }

        public float SingleIn(float min, float max)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            // Both bounds are inclusive, unlike the upper bounds of Time and Accumulator.
            return float.IsFinite(value) && value >= min && value <= max ? value : throw Bad("a number is out of range");
        }
    }
}
