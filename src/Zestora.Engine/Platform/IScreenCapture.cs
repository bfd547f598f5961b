namespace Zestora.Engine;

/// <summary>
/// The drawn frame as a picture. Call it from an end-of-frame routine, when the frame is complete:
/// the whole screen, its width × height in pixels, as an 8-bit RGB PNG without alpha; null when the
/// host has no frame to read.
/// </summary>
public interface IScreenCapture
{
    byte[]? CapturePng();
}
