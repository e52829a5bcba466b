using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Runs the world's tweens after Update and before LateUpdate: game-time tweens by the scaled
/// frame delta, independent ones (<c>SetUpdate(true)</c>) by the real one. Updating allocates nothing.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new(256);
    private bool _needsCompact;

    /// <summary>The easing new value tweens of this world get (sequences use linear).</summary>
    public Ease defaultEase = Ease.OutQuad;

    /// <summary>Tweens alive at the top level (nested sequence members are counted by their sequence).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (!t._killed && t._parent == null) n++;
            return n;
        }
    }

    internal void Reserve(int capacity)
    {
        if (capacity > _tweens.Capacity) _tweens.Capacity = Math.Min(capacity, 1_000_000);
    }

    internal void Add(Tween t)
    {
        // Made during a frame: it first moves in the next one, so it does not skip its first frame of values.
        t._skipFrame = world.inFrame ? world.clock.frameCount : -1;
        _tweens.Add(t);
    }

    protected internal override void AfterUpdate()
    {
        var clock = world.clock;
        float dt = clock.deltaTime;
        float realDt = clock.unscaledDeltaTime;
        int frame = clock.frameCount;
        var list = _tweens;
        int n = list.Count; // tweens started by callbacks below wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t._killed || t._parent != null) { _needsCompact = true; continue; }
            if (t._skipFrame == frame) continue;
            t.Advance(t._unscaled ? realDt : dt);
            if (t._killed) _needsCompact = true;
        }
        if (_needsCompact) Compact();
    }

    private void Compact()
    {
        _needsCompact = false;
        var list = _tweens;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t._killed || t._parent != null) continue;
            list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- by target or id ----

    private static bool Matches(Tween t, object targetOrId)
        => !t._killed && t._parent == null
           && (ReferenceEquals(t._target, targetOrId) || (t._id != null && t._id.Equals(targetOrId)));

    /// <summary>Runs <paramref name="action"/> on every live top-level tween whose target or id is <paramref name="targetOrId"/>.</summary>
    internal int ForEach(object targetOrId, Action<Tween> action)
    {
        int count = 0;
        // Controls can start or kill tweens from callbacks; walk the ones that exist now.
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Matches(t, targetOrId)) continue;
            action(t);
            count++;
        }
        if (count > 0) _needsCompact = true;
        return count;
    }

    internal int Count(object targetOrId, bool playingOnly)
    {
        int count = 0;
        foreach (var t in _tweens)
            if (Matches(t, targetOrId) && (!playingOnly || t._playing)) count++;
        return count;
    }

    internal void KillAll(bool complete)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._killed && t._parent == null) t.Kill(complete);
        }
        _needsCompact = true;
    }
}
