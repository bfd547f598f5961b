namespace Zestora.Engine;

/// <summary>A host without a window: it only remembers what was asked.</summary>
public sealed class NullDisplayMode : IDisplayMode
{
    public bool isFullScreen { get; private set; }

    public void SetFullScreen(bool on) => isFullScreen = on;
}
