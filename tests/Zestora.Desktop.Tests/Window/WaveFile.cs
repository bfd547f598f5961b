namespace Zestora.Desktop.Tests.Window;

/// <summary>Reads the 16-bit mono PCM that OpenAL Soft's file writer produced.</summary>
internal static class WaveFile
{
    public static short[] ReadMono16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                var channels = BitConverter.ToInt16(bytes, pos + 10);
                var bits = BitConverter.ToInt16(bytes, pos + 22);
                if (channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: {channels} channels of {bits} bits, not 16-bit mono");
                }
            }
            else if (id == "data")
            {
                // A writer that was stopped early leaves the size unset: take what is there.
                var length = size <= 0 || pos + 8 + size > bytes.Length ? bytes.Length - pos - 8 : size;
                var samples = new short[length / 2];
                Buffer.BlockCopy(bytes, pos + 8, samples, 0, samples.Length * 2);
                return samples;
            }

            pos += 8 + size;
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }
}
