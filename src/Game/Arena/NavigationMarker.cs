using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The off-screen indicator of one prop: while enabled, the HUD draws an arrow at the screen's edge
/// (or the icon over the prop when it is on screen) pointing at it. The compass switches these on and off.
/// </summary>
public sealed class NavigationMarker : Behaviour
{
    /// <summary>Sprite id of the icon shown in the arrow (the prop group's icon).</summary>
    public string icon = "";
    public Color color = Color.white;

    /// <summary>Where on the prop the arrow points, in the prop's own space.</summary>
    public Vector3 offset = new(0f, 1f, 0f);

    public Vector3 target => transform.TransformPoint(offset);

    protected override void OnEnable() => world.GetSystem<NavigationMarkers>().Add(this);

    protected override void OnDisable() => world.GetSystem<NavigationMarkers>().Remove(this);
}

/// <summary>The markers shown now, for the HUD to draw without walking the scene.</summary>
public sealed class NavigationMarkers : WorldSystem
{
    private readonly List<NavigationMarker> _shown = new();

    public IReadOnlyList<NavigationMarker> shown => _shown;

    internal void Add(NavigationMarker marker)
    {
        if (!_shown.Contains(marker)) _shown.Add(marker);
    }

    internal void Remove(NavigationMarker marker) => _shown.Remove(marker);

    /// <summary>Room for <paramref name="markers"/> shown at once: the compass shows a level's markers in play.</summary>
    public void Reserve(int markers) => _shown.EnsureCapacity(markers);
}
