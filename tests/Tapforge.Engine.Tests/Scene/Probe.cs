/*
 * Records lifecycle callbacks as "Label.Callback" strings for tests to compare. Tests set Journal
 * and Label after adding it, and may hand one list to several probes to see their relative order.
 */
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

/// <summary>A component that writes every lifecycle call into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnAwake { get; set; }

    public int Updates { get; private set; }

    protected internal override void Awake()
    {
        Journal.Add(Label + ".Awake");
        // Called after the journal entry, so whatever the hook writes follows the Awake line.
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update()
    {
        Updates++;
        // Updates goes on counting, but only the first two frames are written, which keeps
        // journals short. LateUpdate uses the same limit, so a frame records both or neither.
        if (Updates <= 2) Journal.Add(Label + ".Update");
    }

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected internal override void LateUpdate()
    {
        if (Updates <= 2) Journal.Add(Label + ".LateUpdate");
    }

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
