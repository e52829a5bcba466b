using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.PowerUps;

/// <summary>Turns and bobs a map item's model so the pickup reads as one from afar; its colliders stay still.</summary>
public sealed class ItemSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.25f;
    public float bobSeconds = 1.6f;

    private Vector3 _home;

    protected override void Awake() => _home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        transform.localRotation = Rotation.Euler(0f, t * degreesPerSecond % 360f, 0f);
        transform.localPosition = _home + new Vector3(0f, bobHeight * MathF.Sin(t * MathF.Tau / bobSeconds), 0f);
    }
}
