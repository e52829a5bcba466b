using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Dev;

/// <summary>
/// Development stand-in for game logic: at a given frame, moves its object or hides it, so the
/// renderer can be checked for picking up changes of objects that had been resting for a while.
/// </summary>
public sealed class ScriptedChange : Behaviour
{
    public int atFrame = 45;
    public Vector3? moveTo;
    public bool hide;

    private bool _done;

    protected override void Update()
    {
        if (_done || Time.frameCount < atFrame) return;
        _done = true;
        if (moveTo is { } p) transform.position = p;
        if (hide)
        {
            // Hiding the renderer, not the object, so this behaviour keeps its frame.
            var r = GetComponent<MeshRenderer>();
            if (r != null) r.enabled = false;
        }
    }
}
