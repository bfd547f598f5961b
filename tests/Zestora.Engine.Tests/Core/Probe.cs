using Zestora.Engine;

namespace Zestora.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public Action? OnUpdate;

    protected internal override void Awake() => Journal.Add($"{name}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{name}.OnEnable");

    protected internal override void Start() => Journal.Add($"{name}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{name}.Update");
        OnUpdate?.Invoke();
    }

    protected internal override void FixedUpdate() => Journal.Add($"{name}.FixedUpdate");

    protected internal override void OnDisable() => Journal.Add($"{name}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{name}.OnDestroy");
}
