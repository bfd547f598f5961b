/*
 * Turns the bytes of a WAVE file into an AudioClip, by two paths that apply the same checks. Read
 * copies the stream into memory for Parse, which walks the chunks, has ReadFormat vet the 'fmt '
 * chunk and hands the 'data' bytes to ToSamples. ReadLater walks the chunks in the file itself,
 * skips the sample bytes and gives the clip a callback that runs Read afterwards. The two walks
 * must stay in step, or a clip's announced length and its samples would disagree.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zestora.Engine;

/// <summary>
/// Reads RIFF/WAVE files of integer PCM, mono or stereo, into 16-bit clips: 16-bit as it is,
/// 8-bit and 24-bit converted. Anything else is refused with an error that names the file.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The clip is named after the file, without its extension.</summary>
    public static AudioClip Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>
    /// The name does double duty here: it names the clip and stands for the file in error messages.
    /// </summary>
    public static AudioClip Read(Stream stream, string name) => Read(stream, name, name);

    /// <summary>
    /// Reads only the file's format and length; the samples are read from the file when the clip is
    /// first played. A file that is not a readable WAVE is refused here, as <see cref="Read(string)"/> would.
    /// </summary>
    public static AudioClip ReadLater(string path)
    {
        using var stream = File.OpenRead(path);
        Span<byte> header = stackalloc byte[12];
        // A file shorter than 12 bytes gives a short count instead of an exception, so it gets the
        // same refusal as a wrong signature.
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12 || !Is(header[..4], "RIFF"u8) || !Is(header[8..], "WAVE"u8))
        {
            throw Refuse(path, "it is not a RIFF/WAVE file");
        }

        Format? format = null;
        long? dataSize = null;
        Span<byte> chunkHeader = stackalloc byte[8];
        while (stream.ReadAtLeast(chunkHeader, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            if (size > stream.Length - stream.Position)
            {
                throw Refuse(path, $"its '{Encoding.ASCII.GetString(chunkHeader[..4])}' chunk runs past the end of the file");
            }

            if (Is(chunkHeader[..4], "fmt "u8))
            {
                var chunk = new byte[size];
                stream.ReadExactly(chunk);
                format = ReadFormat(chunk, path);
                // The read already stands at the chunk's end, so just the pad byte of an odd size
                // is left to skip; the continue avoids the full seek below.
                stream.Seek(size & 1, SeekOrigin.Current);
                continue;
            }

            if (Is(chunkHeader[..4], "data"u8))
            {
                dataSize = size;
            }

            stream.Seek(size + (size & 1), SeekOrigin.Current);
        }

        if (format is not { } f)
        {
            throw Refuse(path, "it has no 'fmt ' chunk");
        }

        if (dataSize is not { } data)
        {
            throw Refuse(path, "it has no 'data' chunk");
        }

        // Whole frames only, matching the count in ToSamples: 10 bytes of 16-bit stereo make 10 /
        // 4 = 2 frames.
        var frames = (int)(data / (f.BytesPerSample * f.Channels));
        // The callback opens the path again, so the file must still be there, unchanged, when the
        // samples are wanted.
        return new AudioClip(Path.GetFileNameWithoutExtension(path), frames, f.SampleRate, f.Channels, () => Read(path).Samples);
    }

    private static AudioClip Read(Stream stream, string name, string source)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        // GetBuffer avoids a copy but may return an array longer than what was written, hence the
        // cut to Length.
        return Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), name, source);
    }

    private static AudioClip Parse(ReadOnlySpan<byte> file, string name, string source)
    {
        if (file.Length < 12 || !Is(file[..4], "RIFF"u8) || !Is(file.Slice(8, 4), "WAVE"u8))
        {
            throw Refuse(source, "it is not a RIFF/WAVE file");
        }

        Format? format = null;
        var data = ReadOnlySpan<byte>.Empty;
        var found = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // Compared unsigned, so a size above int.MaxValue is refused here and the casts to int
            // below can't turn negative.
            if (size > (uint)(file.Length - body))
            {
                throw Refuse(source, $"its '{Encoding.ASCII.GetString(id)}' chunk runs past the end of the file");
            }

            var chunk = file.Slice(body, (int)size);
            if (Is(id, "fmt "u8))
            {
                format = ReadFormat(chunk, source);
            }
            else if (Is(id, "data"u8))
            {
                data = chunk;
                // An empty 'data' chunk is accepted and gives a clip without samples; the flag
                // tells it from a missing chunk, which an empty span could not.
                found = true;
            }

            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }

        if (format is not { } f)
        {
            throw Refuse(source, "it has no 'fmt ' chunk");
        }

        if (!found)
        {
            throw Refuse(source, "it has no 'data' chunk");
        }

        return new AudioClip(name, ToSamples(data, f), f.SampleRate, f.Channels);
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk, string source)
    {
        if (chunk.Length < 16)
        {
            throw Refuse(source, "its 'fmt ' chunk is too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // A chunk of 40 bytes holds the whole GUID, at bytes 24 to 39. A shorter one keeps the
        // extensible tag and is refused below as format 65534.
        if (tag == FormatExtensible && chunk.Length >= 40)
        {
            // The real format is the first two bytes of the sub-format GUID.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        if (tag != FormatPcm)
        {
            throw Refuse(source, $"its sample format is {FormatName(tag)}, not integer PCM");
        }

        if (channels is not (1 or 2))
        {
            throw Refuse(source, $"it has {channels} channels; only mono and stereo are played");
        }

        if (bits is not (8 or 16 or 24))
        {
            throw Refuse(source, $"its samples have {bits} bits; 8, 16 and 24 are read");
        }

        // ToSamples steps through tightly packed samples, so the block must be exactly that size:
        // 24-bit stereo needs 2 × 3 = 6. A rate too big for an int reads as negative and is
        // refused too.
        if (rate <= 0 || blockAlign != channels * (bits / 8))
        {
            throw Refuse(source, $"its format is inconsistent ({rate} Hz, block of {blockAlign} bytes for {channels} × {bits} bits)");
        }

        return new Format(channels, rate, bits / 8);
    }

    private static short[] ToSamples(ReadOnlySpan<byte> data, Format f)
    {
        // A partial frame at the end (a writer that miscounted) is dropped.
        var count = data.Length / (f.BytesPerSample * f.Channels) * f.Channels;
        // The count is of single samples with the channels interleaved, so 2 stereo frames give 4.
        var samples = new short[count];
        switch (f.BytesPerSample)
        {
            case 1:
                for (var i = 0; i < count; i++)
                {
                    // 8-bit samples are unsigned with silence at 128: 0 becomes -32768, 128
                    // becomes 0 and 255 becomes 32512.
                    samples[i] = (short)((data[i] - 128) << 8);
                }

                break;
            case 2:
                for (var i = 0; i < count; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
                }

                break;
            // ReadFormat lets through 1, 2 or 3 bytes per sample, so this case is 3; a new width
            // there needs its own case here.
            default:
                // 24-bit: keep the upper 16 bits.
                for (var i = 0; i < count; i++)
                {
                    // The lowest byte, at 3 * i, is dropped without rounding: bytes 12 34 56 (hex)
                    // become 0x5634, and a top byte of 0x80 or more makes the sample negative.
                    samples[i] = (short)(data[3 * i + 1] | (data[3 * i + 2] << 8));
                }

                break;
        }

        return samples;
    }

    private static bool Is(ReadOnlySpan<byte> id, ReadOnlySpan<byte> tag) => id.SequenceEqual(tag);

    private static string FormatName(ushort tag) => tag switch
    {
        3 => "IEEE float",
        2 => "ADPCM",
        6 => "A-law",
        7 => "µ-law",
        0x55 => "MP3",
        _ => $"format {tag}",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw themselves and the
    /// compiler knows the path ends there.
    /// </summary>
    private static InvalidDataException Refuse(string source, string why) => new($"Can't read the sound '{source}': {why}");

    private readonly record struct Format(int Channels, int SampleRate, int BytesPerSample);
}
