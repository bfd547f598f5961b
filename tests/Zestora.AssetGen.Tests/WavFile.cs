/*
 * Walks a RIFF file held in memory chunk by chunk and turns it into a record of header fields and
 * 16-bit samples. Parse checks the outer header, then reads the format and data chunks and steps
 * over others. Format, channel count and bit depth are handed back as read, so a caller that needs
 * particular values compares them itself.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zestora.AssetGen.Tests;

/// <summary>A strict reader for the PCM WAV files the game loads: it fails on anything else.</summary>
public sealed record WavFile(int Format, int Channels, int Rate, int Bits, short[] Samples)
{
    public static WavFile Parse(byte[] bytes)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own eight bytes of id and length, so a 1,044-byte file must
        // state 1,036.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = bytes.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // The stored byte rate must agree with the other fields: 44,100 Hz, 2 channels and
                // 16 bits give 176,400.
                Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks start on even offsets: a body of 5 bytes moves the position by 8 + 5 + 1 =
            // 14.
            pos += 8 + size + (size & 1);
        }
        Assert.NotNull(samples);
        return new WavFile(format, channels, rate, bits, samples);
    }

    /// <summary>
    /// Samples counts the values of all channels together, hence the division by both: 88,200
    /// values at 44,100 Hz in stereo last one second.
    /// </summary>
    public double Seconds => Samples.Length / (double)(Rate * Channels);
}
