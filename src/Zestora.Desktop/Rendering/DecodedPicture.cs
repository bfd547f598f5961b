namespace Zestora.Desktop;

/// <summary>
/// A picture ready to upload: its size, its mip levels' premultiplied RGBA bytes one after another
/// (largest first), whether every pixel is opaque; or why there is none.
/// </summary>
internal sealed record DecodedPicture(int Width, int Height, byte[] Pixels, int LevelCount, bool Opaque, string? Error)
{
    public static DecodedPicture Failed(string error) => new(0, 0, [], 0, false, error);

    /// <summary>Where level <paramref name="level"/> starts in <see cref="Pixels"/>, and its length in bytes.</summary>
    public (int Offset, int Length) Level(int level)
    {
        var offset = 0;
        for (var i = 0; ; i++)
        {
            var length = Math.Max(1, Width >> i) * Math.Max(1, Height >> i) * 4;
            if (i == level)
            {
                return (offset, length);
            }

            offset += length;
        }
    }
}
