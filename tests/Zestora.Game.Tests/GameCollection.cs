namespace Zestora.Game.Tests;

/// <summary>Game tests share the process-wide game state, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}
