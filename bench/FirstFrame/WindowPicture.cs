namespace Zestora.FirstFrame;

/// <summary>A rectangle of the screen as it was when read; pixels as 0xRRGGBB, relative to its corner.</summary>
internal sealed class WindowPicture(IntPtr image) : IDisposable
{
    public uint Pixel(int x, int y) => XDisplay.Pixel(image, x, y);

    public void Dispose() => XDisplay.Destroy(image);
}
