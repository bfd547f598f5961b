using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Quitting closes the window; the host's exit path then shuts the engine down.</summary>
internal sealed class DesktopQuitService : IQuitService
{
    public Microsoft.Xna.Framework.Game? Game { get; set; }

    public void Quit() => Game?.Exit();
}
