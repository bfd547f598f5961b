namespace Zestora.Engine;

/// <summary>Opens an address in the system's browser. Receives only http and https addresses (see <see cref="Application.OpenURL"/>).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
