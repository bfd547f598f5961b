using Zestora.Engine;

namespace Zestora.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public Action? OnUpdate;

    /// <summary>A probe on a new active object, journalling from its Awake on.</summary>
    public static Probe Spawn(string name, List<string> journal)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        go.SetActive(true);
        return probe;
    }

    protected override void Awake() => Journal.Add($"{name}.Awake");

    protected override void OnEnable() => Journal.Add($"{name}.OnEnable");

    protected override void Start() => Journal.Add($"{name}.Start");

    protected override void Update()
    {
        Journal.Add($"{name}.Update");
        OnUpdate?.Invoke();
    }

    protected override void OnDisable() => Journal.Add($"{name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{name}.OnDestroy");
}
