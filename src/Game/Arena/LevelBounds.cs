using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Keeps the level's props inside the level. Every physics step, a prop that has left the box around the ground
/// (past any side by more than <see cref="margin"/>, above <see cref="ceiling"/> or below <see cref="floor"/>),
/// however fast it went, is removed the way the kill plane removes it: a group prop not yet counted counts
/// toward its group, so a prop flung off the level never leaves its group uncompletable. Props thrown about
/// by holes (squeezed against the ground's edge, let go of by a mouth at speed) are also held to a speed no
/// prop reaches by being pushed, so they stay on the ground instead of flying off it. And a prop already
/// counted as swallowed that a mouth let go of is taken out, so it never comes back into play.
/// </summary>
public sealed class LevelBounds : Behaviour, IPreparedAtLoad
{
    /// <summary>Half the ground's width (x) and depth (z), centred on the origin.</summary>
    public Vector2 halfExtents = new(50f, 50f);

    /// <summary>How far past the ground's edge a prop may hang before it counts as gone.</summary>
    public float margin = 2f;

    /// <summary>Lowest height a prop may reach: below every hole's removal trigger.</summary>
    public float floor = -150f;

    /// <summary>Highest height a prop may reach; nothing in a city is thrown this high by play.</summary>
    public float ceiling = 60f;

    /// <summary>The fastest a prop on the ground may move sideways or up (a hole drives at well under this).</summary>
    public float maxPropSpeed = 16f;

    /// <summary>Steps between looks for props added since (map items appear during a match).</summary>
    public int rescanSteps = 50;

    private readonly List<EatableObject> _props = new();
    private int _sinceScan = -1;

    /// <summary>How many props left the level and were removed.</summary>
    public int removed { get; private set; }

    // A prop flung off the level goes in play: the log's line for each prop name is written at load.
    private readonly Dictionary<string, string> _removedLines = new(StringComparer.Ordinal);

    public void PrepareAtLoad()
    {
        foreach (var eat in FindObjectsOfType<EatableObject>(includeInactive: true)) RemovedLine(eat.name);
    }

    private string RemovedLine(string name)
    {
        if (!_removedLines.TryGetValue(name, out var line)) _removedLines[name] = line = "Prop '" + name + "' left the level and was removed.";
        return line;
    }

    public bool IsInside(Vector3 p)
        => MathF.Abs(p.X) <= halfExtents.X + margin && MathF.Abs(p.Z) <= halfExtents.Y + margin && p.Y >= floor && p.Y <= ceiling
           && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    protected override void FixedUpdate()
    {
        if (_sinceScan < 0 || ++_sinceScan >= rescanSteps)
        {
            _sinceScan = 0;
            _props.Clear();
            FindObjectsOfType(_props, includeInactive: false);
        }
        for (int i = _props.Count - 1; i >= 0; i--)
        {
            var eat = _props[i];
            if (eat == null || eat.isDestroyed)
            {
                _props.RemoveAt(i);
                continue;
            }
            var rig = eat.rig;
            var at = rig != null ? rig.position : eat.transform.position;
            if (!IsInside(at))
            {
                Remove(eat);
                _props.RemoveAt(i);
                continue;
            }
            // Counted as swallowed yet back among the props (a mouth let go of it above the deep trigger):
            // it is out of play for good. Map items stay with the hole that took them.
            if (eat.isEatemn && eat.sceneObject.layer != LayerMask.InHole && eat.GetComponent<GameItem>() == null)
            {
                Destroy(eat.sceneObject);
                _props.RemoveAt(i);
                continue;
            }
            if (rig != null && !rig.isKinematic && eat.sceneObject.layer != LayerMask.InHole) HoldSpeed(rig);
        }
    }

    private void HoldSpeed(Rigidbody rig)
    {
        var v = rig.velocity;
        var flat = new Vector2(v.X, v.Z);
        float speed = flat.Length();
        bool changed = false;
        if (speed > maxPropSpeed)
        {
            flat *= maxPropSpeed / speed;
            changed = true;
        }
        float up = v.Y;
        if (up > maxPropSpeed)
        {
            up = maxPropSpeed;
            changed = true;
        }
        if (changed) rig.velocity = new Vector3(flat.X, up, flat.Y);
    }

    private void Remove(EatableObject eat)
    {
        removed++;
        // By name only: a line with the place would be made in play.
        Log.Info(RemovedLine(eat.name));
        PropDestroyer.Lose(eat);
    }
}
