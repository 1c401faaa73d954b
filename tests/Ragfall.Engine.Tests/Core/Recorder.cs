/*
 * Turns lifecycle hooks into "name.Hook" strings, so a test can compare the call order across
 * several objects as one list. Awake and Update also offer a callback through which a test can act
 * from inside the hook.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }
    public string Label => SceneObject.Name;

    /// <summary>
    /// The entry is written before the callback runs, so hooks the callback sets off are listed
    /// after it.
    /// </summary>
    protected internal override void Awake() { Journal.Add($"{Label}.Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void Update() { Journal.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
