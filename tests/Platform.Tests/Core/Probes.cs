using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public Journal Journal = [];
    public string Label = "p";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>A journal shared by probes; its own type so that copies of a probe keep writing into it.</summary>
internal sealed class Journal : List<string>;

internal sealed class Counter : Component
{
    public int Updates;

    protected internal override void Update() => Updates++;
}

internal sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
