/*
 * Encodes raw pixels as a complete PNG file held in memory. Encode checks the input, then writes
 * the signature and the chunks in the order the format demands: header, one chunk of compressed
 * rows, end marker. WriteChunk frames each with its length and a checksum, which Update computes
 * from a table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zestora.Desktop;

/// <summary>
/// PNG of 8-bit RGB pixels without alpha (colour type 2), rows top first. Each row is filtered by
/// its left neighbour ("Sub"), which suits flat UI pictures, then the whole image is deflated.
/// </summary>
internal static class RgbPng
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(ReadOnlySpan<byte> rgb, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var stride = width * 3;
        if (rgb.Length != stride * height)
        {
            throw new ArgumentException($"{rgb.Length} bytes are not {width}×{height} RGB pixels", nameof(rgb));
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var data = new MemoryStream())
        {
            // Disposing this stream writes the last compressed bytes, so it must close before data
            // is read below; leaveOpen keeps data usable afterwards.
            using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + stride];
                row[0] = 1; // Sub
                for (var y = 0; y < height; y++)
                {
                    var source = rgb.Slice(y * stride, stride);
                    // The first pixel has no left neighbour, so its three bytes go in unchanged.
                    source[..3].CopyTo(row.AsSpan(1));
                    for (var i = 3; i < stride; i++)
                    {
                        // Differences wrap modulo 256: 10 after 250 is stored as 16, and a decoder
                        // gets 250 + 16 = 266, which is 10 again.
                        row[1 + i] = (byte)(source[i] - source[i - 3]);
                    }

                    zlib.Write(row);
                }
            }

            // GetBuffer can be longer than what was written, hence the cut to Length.
            WriteChunk(output, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length; it starts from all ones and is
        // inverted at the end.
        var crc = Update(0xFFFFFFFFu, type);
        crc = Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Reflected CRC-32: bits leave at the low end, matching the right shift in Update.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
