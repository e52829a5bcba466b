using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Dev;

/// <summary>
/// Development stand-in for physics: drops its object from <see cref="from"/> to <see cref="to"/>
/// with gravity, tumbling, then starts again, so the renderer can be watched showing a fall into a pit.
/// </summary>
public sealed class ScriptedDrop : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float gravity = 9.81f;
    public float pause = 0.4f;
    public Vector3 tumbleDegreesPerSecond = new(90f, 40f, 0f);

    private float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float fallTime = MathF.Sqrt(2f * MathF.Max(0.01f, from.Y - to.Y) / MathF.Max(0.1f, gravity));
        float cycle = fallTime + pause;
        float t = _t % cycle;
        float s = MathF.Min(t, fallTime);
        float drop = 0.5f * gravity * s * s;
        float k = MathF.Min(1f, drop / MathF.Max(0.01f, from.Y - to.Y));
        transform.position = Vector3.Lerp(from, to, k);
        transform.rotation = Rotation.Euler(tumbleDegreesPerSecond * s);
    }
}
