/*
 * Marks out a block of pixels and walks it row by row, excluding the right and bottom edges; zero
 * size yields nothing.
 */
namespace Zestora.Desktop.Tests.Window;

/// <summary>A rectangle of window pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public IEnumerable<(int X, int Y)> Pixels()
    {
        for (var y = Y; y < Y + Height; y++)
        {
            for (var x = X; x < X + Width; x++)
            {
                yield return (x, y);
            }
        }
    }
}
