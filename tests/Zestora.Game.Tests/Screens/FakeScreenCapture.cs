using Zestora.Engine;

namespace Zestora.Game.Tests;

/// <summary>A screen capture that hands out the bytes a test chose and counts when it was asked.</summary>
internal sealed class FakeScreenCapture : IScreenCapture
{
    public byte[]? Picture { get; set; } = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    /// <summary>The frame number of each capture.</summary>
    public List<int> CapturedAt { get; } = new();

    public byte[]? CapturePng()
    {
        CapturedAt.Add(Time.frameCount);
        return Picture;
    }
}
