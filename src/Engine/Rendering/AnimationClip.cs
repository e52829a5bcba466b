using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>A pose of one transform, relative to its rest pose: moved by, turned by (degrees), scaled by.</summary>
public readonly record struct PoseKey(float time, Vector3 position, Vector3 rotation, Vector3 scale)
{
    public PoseKey(float time, Vector3 position, Vector3 rotation) : this(time, position, rotation, Vector3.One) { }
}

/// <summary>The keys of one transform in a clip: <see cref="path"/> names a child below the animator ("" is itself).</summary>
public sealed class PoseTrack
{
    public readonly string path;
    public readonly PoseKey[] keys;

    public PoseTrack(string path, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        this.path = path ?? "";
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The pose at a time, linear between keys, held before the first and after the last.</summary>
    public PoseKey Sample(float time)
    {
        var k = keys;
        if (time <= k[0].time) return k[0];
        if (time >= k[^1].time) return k[^1];
        int i = 1;
        while (k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float t = (time - a.time) / MathF.Max(1e-6f, b.time - a.time);
        return new PoseKey(time, Vector3.Lerp(a.position, b.position, t), Vector3.Lerp(a.rotation, b.rotation, t), Vector3.Lerp(a.scale, b.scale, t));
    }
}

/// <summary>A named motion (walk, fall, open): tracks of simple transform poses over <see cref="length"/> seconds.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly PoseTrack[] tracks;
    public readonly float length;
    public bool loop;

    public AnimationClip(string name, bool loop, params PoseTrack[] tracks)
    {
        this.name = name;
        this.loop = loop;
        this.tracks = tracks;
        length = tracks.Length == 0 ? 0f : tracks.Max(t => t.keys[^1].time);
    }
}

/// <summary>
/// A set of clips with a default one and named triggers that start clips: what an animator plays.
/// Shared between animators (a pedestrian's walk style is one controller among several).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);

    public readonly string name;
    public string? defaultClip;

    public AnimatorController(string name, params AnimationClip[] clips)
    {
        this.name = name;
        foreach (var c in clips) Add(c);
    }

    public AnimatorController Add(AnimationClip clip)
    {
        _clips[clip.name] = clip;
        defaultClip ??= clip.name;
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> on an animator plays <paramref name="clip"/>.</summary>
    public AnimatorController Trigger(string trigger, string clip)
    {
        _triggers[trigger] = clip;
        return this;
    }

    public AnimationClip? Clip(string name) => _clips.GetValueOrDefault(name);

    public string? ClipForTrigger(string trigger) => _triggers.GetValueOrDefault(trigger);

    public IEnumerable<string> clipNames => _clips.Keys;
}
