using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Navigation;

/// <summary>Holds the walkable area of one world; the level sets it when it is built.</summary>
public sealed class NavigationSystem : WorldSystem
{
    public NavArea? area;
}

/// <summary>The walkable area of the current world, in the names the game logic uses.</summary>
public static class NavMesh
{
    public static NavArea? area
    {
        get => World.Current.GetSystem<NavigationSystem>().area;
        set => World.Current.GetSystem<NavigationSystem>().area = value;
    }

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/> on the ground plane.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out Vector3 position, float maxDistance)
    {
        position = sourcePosition;
        var a = area;
        if (a == null || !a.ClosestWalkable(sourcePosition, out var p)) return false;
        float dx = p.X - sourcePosition.X, dz = p.Z - sourcePosition.Z;
        if (dx * dx + dz * dz > maxDistance * maxDistance) return false;
        position = p;
        return true;
    }
}
