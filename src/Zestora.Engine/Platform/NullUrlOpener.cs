/*
 * Accepts any address, null included, and does nothing with it.
 */
namespace Zestora.Engine;

public sealed class NullUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
    }
}
