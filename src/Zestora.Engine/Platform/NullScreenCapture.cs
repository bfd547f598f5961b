namespace Zestora.Engine;

/// <summary>No drawn frame to read (a host without a window).</summary>
public sealed class NullScreenCapture : IScreenCapture
{
    public byte[]? CapturePng() => null;
}
