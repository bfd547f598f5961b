namespace Zestora.Desktop.Tests.Platform;

/// <summary>Tests that run a headless engine share its process-wide state, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
