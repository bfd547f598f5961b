using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop;

/// <summary>A picture ready to upload: its size and mip levels, largest first; or why there is none.</summary>
internal sealed record DecodedPicture(int Width, int Height, IReadOnlyList<XnaColor[]> Levels, string? Error)
{
    public static DecodedPicture Failed(string error) => new(0, 0, [], error);
}
