namespace Zestora.Console.Tests;

/// <summary>A test that runs the game shares its process-wide state; such tests run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}
