using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Runs the world's tweens after Update and before LateUpdate: game-time tweens by the scaled
/// frame delta, independent ones (<c>SetUpdate(true)</c>) by the real one. Updating allocates nothing.
/// Dead recyclable tweens wait in a pool per tween type until a shortcut takes one again.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new(256);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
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
            // A nested tween leaves the list when it is adopted; it is recycled with its sequence, not here.
            if (t._parent != null) continue;
            if (t._killed)
            {
                if (t._recyclable) Return(t);
                continue;
            }
            list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- pool ----

    /// <summary>A dead tween of this type to set up again, or null when the pool has none.</summary>
    internal T? Rent<T>() where T : Tween
    {
        if (!_pools.TryGetValue(typeof(T), out var free) || free.Count == 0) return null;
        return (T)free.Pop();
    }

    /// <summary>Tweens of this type waiting in the pool.</summary>
    internal int PooledCount<T>() where T : Tween => _pools.TryGetValue(typeof(T), out var free) ? free.Count : 0;

    /// <summary>Tops the pool of this tween type up to <paramref name="count"/> waiting tweens.</summary>
    internal void Prewarm<T>(int count, Func<World, T> make) where T : Tween
    {
        count = Math.Min(count, 100_000);
        if (!_pools.TryGetValue(typeof(T), out var free)) _pools[typeof(T)] = free = new Stack<Tween>(count);
        while (free.Count < count)
        {
            var t = make(world);
            t.Recycle();
            free.Push(t);
        }
    }

    /// <summary>Only called once the tween has left the list, so nothing steps it while it waits.</summary>
    internal void Return(Tween t)
    {
        // A member can still stand in the list behind its sequence when both die before a compaction.
        if (t._inPool) return;
        if (t is Sequence s) s.ReturnMembers(this);
        t.Recycle();
        var type = t.GetType();
        if (!_pools.TryGetValue(type, out var free)) _pools[type] = free = new Stack<Tween>();
        free.Push(t);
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
