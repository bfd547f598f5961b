namespace Zestora.Engine;

/// <summary>Whether the game fills the screen; the host decides how it switches.</summary>
public interface IDisplayMode
{
    bool isFullScreen { get; }

    void SetFullScreen(bool on);
}
