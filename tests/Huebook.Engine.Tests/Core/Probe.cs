/*
 * Each handler adds "Tag.handler" to Journal, so probes given the same list show their calls in
 * one sequence.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Tests.Core;

/// <summary>Records every handler call into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Replace it in the AddComponent callback, or Awake is noted in this private list.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "p";
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal.Add($"{Tag}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        // Noted first, so the entry exists even if OnUpdate throws or destroys the object.
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
