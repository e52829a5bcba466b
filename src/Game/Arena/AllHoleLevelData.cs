using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>One prop group of a level: a kind of prop with its icon, its props here and their compass markers.</summary>
public sealed class AllHoleLevelData : Behaviour
{
    public string itemName = "";

    /// <summary>Sprite id of the group's icon.</summary>
    public string itemSprite = "";

    public EatableObject?[] eatables = Array.Empty<EatableObject?>();

    /// <summary>Per prop, its off-screen marker; filled by <see cref="setComp"/>.</summary>
    public NavigationMarker?[] eableElements = Array.Empty<NavigationMarker?>();

    protected override void Start()
    {
        // Every swallow of a listed prop then counts toward this group.
        foreach (var prop in eatables)
            if (prop != null) prop.allHoleLevelData = this;
    }

    /// <summary>Stores each prop's marker, one every 0.1 s after a first frame's wait.</summary>
    public IEnumerator setComp()
    {
        yield return Wait.Frame;
        eableElements = new NavigationMarker?[eatables.Length];
        for (int i = 0; i < eatables.Length; i++)
        {
            var prop = eatables[i];
            var marker = prop != null ? prop.GetComponent<NavigationMarker>() : null;
            if (marker != null) eableElements[i] = marker;
            else
            {
                var director = GameplayManager.instance;
                Log.Error("Verrrryyyyy biggggg issssueeee" + name + " xd " + (director != null ? director.levelnum.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>Shows or hides the markers of the props that are still there.</summary>
    public void stateHUD(bool val)
    {
        foreach (var marker in eableElements)
            if (marker != null && marker.sceneObject != null) marker.enabled = val;
    }
}
