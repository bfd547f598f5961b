/*
 * Shares one XServer among test classes in this collection, run sequentially.
 */
namespace Zestora.Desktop.Tests.Window;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
    public const string Name = "Window";
}
