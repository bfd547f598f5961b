namespace Zestora.Game.Tests.Probes;

/// <summary>A process-wide component for the single-instance tests.</summary>
public sealed class CounterSingleton : Singleton<CounterSingleton>
{
}
