/*
 * Checks that WAV clips survive a write and a read, and that WavReader turns several PCM layouts
 * into 16-bit samples. Input comes either from WavWriter or from the private Wav helper, which
 * assembles the bytes of a file chunk by chunk, so a test can break one property at a time. Files
 * go into a temporary folder that belongs to the test instance. WavReader.Read yields the samples
 * at once, while ReadLater takes the format first and the samples on demand, so several tests put
 * the same file through both.
 */
using System.Buffers.Binary;
using System.Text;
using Zestora.Engine;

namespace Zestora.Engine.Tests.Audio;

public sealed class WavTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zestora-wav").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so cases can reuse
    /// a file name without meeting each other's files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_written_clip_reads_back_the_same(int channels, int rate)
    {
        var samples = new short[channels * 300];
        for (var i = 0; i < samples.Length; i++)
        {
            // Spreads the samples over the 16-bit range: i = 0 gives -32768, i = 165 gives 32737,
            // and i = 166 wraps round to -32402. Swapped bytes or channels would therefore show up
            // in the comparison.
            samples[i] = (short)(i * 397 % 65536 - 32768);
        }

        var path = Path.Combine(folder, "effect_3.wav");
        WavWriter.Write(path, new AudioClip("ignored", samples, rate, channels));

        var clip = WavReader.Read(path);

        // The name comes from the file name without its extension; the clip's own name, "ignored",
        // is not stored.
        Assert.Equal("effect_3", clip.name);
        // The lower-case samples counts frames per channel, so it is 300 for stereo too, while
        // Samples holds 600 interleaved values.
        Assert.Equal((rate, channels, 300), (clip.frequency, clip.channels, clip.samples));
        Assert.Equal(samples, clip.Samples);

        // Read later: the same format and length before its samples are read, the same samples once they are.
        var later = WavReader.ReadLater(path);
        Assert.False(later.preloadAudioData);
        Assert.Equal(("effect_3", rate, channels, 300, 300f / rate), (later.name, later.frequency, later.channels, later.samples, later.length));
        Assert.Equal(samples, later.Samples);
    }

    /// <summary>
    /// 8-bit data is unsigned, so 0xFF becomes (255 - 128) * 256 = 32512. 24-bit data is
    /// little-endian and loses its lowest byte: 56 34 12 becomes 0x1234.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0x00, 0x80, 0xFF }, new short[] { -32768, 0, 32512 })]
    [InlineData(24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0x56, 0x34, 0x12 }, new short[] { -32768, 32767, 0x1234 })]
    [InlineData(16, new byte[] { 0x34, 0x12, 0xFF }, new short[] { 0x1234 })] // a partial last frame is dropped
    public void Eight_and_twenty_four_bit_samples_become_sixteen_bit(int bits, byte[] data, short[] expected)
    {
        var clip = WavReader.Read(new MemoryStream(Wav(bits: (ushort)bits, data: data)), "tone");

        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void Chunks_other_than_the_format_and_the_data_are_skipped()
    {
        // The body of three bytes is deliberately odd: a reader that ignores the pad byte after it
        // would look for the data chunk one byte too early.
        var bytes = Wav(data: [0x01, 0x00, 0x02, 0x00], extra: ("LIST", [1, 2, 3]));
        var path = Path.Combine(folder, "tagged.wav");
        File.WriteAllBytes(path, bytes);

        var clip = WavReader.Read(new MemoryStream(bytes), "tagged");
        var later = WavReader.ReadLater(path);

        Assert.Equal(new short[] { 1, 2 }, clip.Samples);
        Assert.Equal(2, later.samples);
        Assert.Equal(new short[] { 1, 2 }, later.Samples);
    }

    /// <summary>
    /// Each entry departs from readable PCM in one respect. The truncated one has 44 bytes of
    /// headers, so the cut at 60 leaves 16 of the 100 data bytes its chunk announces.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "float samples", Wav(format: 3, bits: 32, data: new byte[8]) },
        { "extensible float", Wav(format: 0xFFFE, bits: 32, data: new byte[8], subFormat: 3) },
        { "32-bit integers", Wav(bits: 32, data: new byte[8]) },
        { "three channels", Wav(channels: 3, data: new byte[6]) },
        { "not a wave", Encoding.ASCII.GetBytes("ID3 this is an mp3 file") },
        { "no data chunk", Wav(data: null) },
        { "truncated data", Wav(data: new byte[100])[..60] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_not_integer_pcm_is_refused_with_its_name(string what, byte[] bytes)
    {
        var path = Path.Combine(folder, "music_1.wav");
        File.WriteAllBytes(path, bytes);

        // ReadLater must refuse the file during the call itself, not when the samples are first
        // asked for, because only the call is inside Assert.Throws.
        foreach (var read in new Func<string, AudioClip>[] { WavReader.Read, WavReader.ReadLater })
        {
            var error = Assert.Throws<InvalidDataException>(() => read(path));
            Assert.True(error.Message.Contains(path, StringComparison.Ordinal), $"{what}: \"{error.Message}\" doesn't name the file");
        }
    }

    [Fact]
    public void An_extensible_pcm_file_is_read()
    {
        var clip = WavReader.Read(new MemoryStream(Wav(format: 0xFFFE, data: [0x05, 0x00], subFormat: 1)), "ext");

        Assert.Equal(new short[] { 5 }, clip.Samples);
    }

    // A RIFF/WAVE file with the given format; subFormat makes an extensible 'fmt ' chunk.
    private static byte[] Wav(
        ushort format = 1, ushort channels = 1, int rate = 8000, ushort bits = 16,
        byte[]? data = null, (string Id, byte[] Body)? extra = null, ushort? subFormat = null)
    {
        var chunks = new MemoryStream();
        // The plain chunk has 16 bytes; the extensible one adds a 2-byte size field and 22 more
        // bytes, which makes 40.
        var fmt = new byte[subFormat is null ? 16 : 40];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        if (subFormat is { } sub)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            // The sub-format GUID starts at offset 24 and its first two bytes carry the actual
            // format code. The fields between, and the rest of the GUID, stay zero.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), sub);
        }

        WriteChunk(chunks, "fmt ", fmt);
        if (extra is { } e)
        {
            WriteChunk(chunks, e.Id, e.Body);
        }

        if (data is not null)
        {
            WriteChunk(chunks, "data", data);
        }

        var file = new MemoryStream();
        file.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header but counts "WAVE" and the chunks with
        // their padding: 4 data bytes after a plain format chunk give 4 + 24 + 12 = 40.
        file.Write(BitConverter.GetBytes(4 + (int)chunks.Length));
        file.Write("WAVE"u8);
        chunks.WriteTo(file);
        return file.ToArray();
    }

    private static void WriteChunk(Stream to, string id, byte[] body)
    {
        to.Write(Encoding.ASCII.GetBytes(id));
        // The stored length is that of the body without padding, so a 3-byte body says 3 but takes
        // up 8 + 3 + 1 = 12 bytes.
        to.Write(BitConverter.GetBytes(body.Length));
        to.Write(body);
        if (body.Length % 2 == 1)
        {
            to.WriteByte(0);
        }
    }
}
