using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>The route a moving prop follows: a car road or a footpath of its level, and where on it the prop starts.</summary>
public sealed class PropRoute : Behaviour
{
    public IReadOnlyList<Vector3> points = Array.Empty<Vector3>();
    public bool closed = true;
    public float startDistance;
    public bool isCarRoad;
}
