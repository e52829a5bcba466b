using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Audio;

/// <summary>
/// A tree of output groups under "Master", with volumes in decibels. Named parameters can be exposed
/// on a group's volume and set by name (<see cref="SetFloat"/>), which is how settings mute music or
/// effects. A mixer's master can feed a group of another mixer, so the gains multiply along the chain.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this a group is silent.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    public readonly string name;
    public readonly AudioMixerGroup master;
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _exposedDefaults = new(StringComparer.Ordinal);
    private AudioMixerGroup? _output;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
    }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>Where this mixer's master goes; null for the device. A loop of mixers is refused.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _output;
        set
        {
            for (var g = value; g != null; g = g.audioMixer._output)
                if (g.audioMixer == this) throw new ArgumentException($"Routing mixer '{name}' into '{value!.name}' would make a loop.");
            _output = value;
        }
    }

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        parent ??= master;
        if (parent.audioMixer != this) throw new ArgumentException($"Group '{parent.name}' belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.FirstOrDefault(g => g.name == groupName);

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (group.audioMixer != this) throw new ArgumentException($"Group '{group.name}' belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
        _exposedDefaults[parameter] = group.volumeDb;
    }

    /// <summary>Sets an exposed parameter in decibels, clamped to -80..20. False (and a warning) for an unknown name or a NaN.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            Log.Warning($"Mixer '{name}' has no exposed parameter '{parameter}'.");
            return false;
        }
        if (float.IsNaN(value))
        {
            Log.Warning($"Mixer '{name}': '{parameter}' cannot be set to NaN.");
            return false;
        }
        g.volumeDb = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (_exposed.TryGetValue(parameter, out var g))
        {
            value = g.volumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the value it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        g.volumeDb = _exposedDefaults[parameter];
        return true;
    }

    public static float DecibelsToLinear(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, Math.Min(db, MaxDecibels) / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? MinDecibels : Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);

    public override string ToString() => name;
}

/// <summary>One output bus of a mixer.</summary>
public sealed class AudioMixerGroup
{
    public readonly AudioMixer audioMixer;
    public readonly string name;
    public readonly AudioMixerGroup? parent;
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    /// <summary>This group's own volume, -80 (silent) to 20 dB.</summary>
    public float volumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? _volumeDb : Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
    }

    /// <summary>The linear gain of everything routed here: this group, its parents and the groups its mixer feeds.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null;)
            {
                gain *= AudioMixer.DecibelsToLinear(g._volumeDb);
                if (gain == 0f) return 0f;
                g = g.parent ?? g.audioMixer.outputAudioMixerGroup;
            }
            return gain;
        }
    }

    public override string ToString() => $"{audioMixer.name}/{name}";
}
