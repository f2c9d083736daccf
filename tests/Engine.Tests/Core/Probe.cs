/*
 * Records the lifecycle messages a component gets as "Label.Message" lines, so that tests can
 * compare the order of calls. Tests swap in a shared Log and set the When hooks to act in the
 * middle of a message.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle message it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> Log = new();
    public string Label = "probe";
    public Action<Probe>? WhenAwake;
    public Action<Probe>? WhenStart;
    public Action<Probe>? WhenUpdate;

    /// <summary>
    /// The line is logged before the hook runs, so whatever the hook causes comes after it.
    /// </summary>
    protected internal override void Awake() { Log.Add($"{Label}.Awake"); WhenAwake?.Invoke(this); }
    protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");
    protected internal override void Start() { Log.Add($"{Label}.Start"); WhenStart?.Invoke(this); }
    protected internal override void Update() { Log.Add($"{Label}.Update"); WhenUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Log.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
}
