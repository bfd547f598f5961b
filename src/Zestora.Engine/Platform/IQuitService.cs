namespace Zestora.Engine;

/// <summary>Ends the app; the host decides how (close the window, leave the process).</summary>
public interface IQuitService
{
    void Quit();
}
