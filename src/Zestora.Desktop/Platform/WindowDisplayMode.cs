using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Full screen for the game's settings: the window's own switch, the one F11 works.</summary>
internal sealed class WindowDisplayMode(ZestoraGame game) : IDisplayMode
{
    public bool isFullScreen => game.IsFullScreen;

    public void SetFullScreen(bool on) => game.SetFullScreen(on);
}
