using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Zestora.Server.Console;

/// <summary>
/// Keeps the keys that sign the console's cookies and forms in memory only. Left to itself the
/// key manager writes them, unencrypted, into the user's home; here nothing secret reaches a disk,
/// and a restart of the server signs every operator out.
/// </summary>
internal sealed class MemoryKeyRepository : IXmlRepository
{
    private readonly List<XElement> keys = [];

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        lock (keys)
        {
            return keys.Select(k => new XElement(k)).ToList();
        }
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        lock (keys)
        {
            keys.Add(new XElement(element));
        }
    }
}
