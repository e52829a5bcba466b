/*
 * Turns lifecycle callbacks into "label:callback" lines, adding the frame number for Start, Update
 * and LateUpdate, so that a test can compare a whole sequence by value.
 */
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

/// <summary>Writes every callback it gets into a shared journal, so tests can assert on order.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Must be replaced in AddComponent's setup callback: a list assigned afterwards would miss
    /// Awake and OnEnable.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add($"{label}:{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note($"Start@{Time.frameCount}");
    protected internal override void Update() => Note($"Update@{Time.frameCount}");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note($"LateUpdate@{Time.frameCount}");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
