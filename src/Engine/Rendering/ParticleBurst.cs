using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
}

/// <summary>
/// A burst of small quads thrown out from this object: <see cref="Play"/> emits <see cref="count"/>
/// at once (and keeps emitting at <see cref="rate"/> a second while <see cref="loop"/> is set).
/// Particles fly at <see cref="speed"/> in random directions of the upper half, fall with
/// <see cref="gravity"/>, shrink and fade over their lifetime. Purely visual: its randomness is its own.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public int count = 24;
    public float speed = 4f;
    public Color color = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float size = 0.25f;
    public float lifetime = 0.8f;
    public float gravity = 9.81f;
    public bool loop;
    public float rate = 20f;
    public bool playOnAwake;

    /// <summary>Particles per emission call are capped so an absurd count cannot stall a frame.</summary>
    public const int MaxParticles = 4096;

    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private float _emitDebt;
    private uint _random = 0x9E3779B9u;

    public bool isPlaying => _playing || _alive > 0;
    public bool isEmitting => _playing && loop;
    public int particleCount => _alive;
    public ReadOnlySpan<Particle> liveParticles => _particles.AsSpan(0, _alive);

    protected internal override void Awake()
    {
        _random ^= (uint)GetHashCode() * 2654435761u;
        if (_random == 0) _random = 1;
        // Room for a few bursts at once from the start: holes burst when they eat or are eaten, in play, and
        // again before the last burst's particles have landed.
        if (_particles.Length == 0) _particles = new Particle[Math.Clamp(3 * count, 1, MaxParticles)];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        _playing = true;
        _emitDebt = 0f;
        Emit(count);
        if (!loop) _playing = false;
    }

    /// <summary>Stops emitting; live particles finish their flight.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _alive = 0;

    public void Emit(int n)
    {
        n = Math.Clamp(n, 0, MaxParticles);
        if (n == 0) return;
        if (_particles.Length < Math.Min(MaxParticles, _alive + n))
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(_particles.Length * 2, _alive + n)));
        var origin = transform.position;
        float life = MathF.Max(0.01f, lifetime);
        for (int i = 0; i < n && _alive < _particles.Length; i++)
        {
            // A direction in the upper hemisphere: bursts spray up and out from the ground.
            float a = Next() * MathF.Tau, up = 0.25f + 0.75f * Next();
            float side = MathF.Sqrt(1f - up * up);
            var dir = new Vector3(MathF.Cos(a) * side, up, MathF.Sin(a) * side);
            _particles[_alive++] = new Particle
            {
                position = origin,
                velocity = dir * speed * (0.6f + 0.4f * Next()),
                age = 0f,
                lifetime = life * (0.75f + 0.25f * Next()),
                size = MathF.Max(0f, size),
            };
        }
    }

    public override string ToString() => $"ParticleBurst '{name}' ({_alive} live)";

    /// <summary>The colour of a particle at its age (fading from <see cref="color"/> to <see cref="endColor"/>).</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(color, endColor, p.age / p.lifetime);

    /// <summary>The size of a particle at its age (shrinking to a third).</summary>
    public float SizeOf(in Particle p) => p.size * (1f - 0.66f * Math.Clamp(p.age / p.lifetime, 0f, 1f));

    internal void Tick(float dt)
    {
        if (_playing && loop && rate > 0)
        {
            _emitDebt += rate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        var g = new Vector3(0, -gravity * dt, 0);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private float Next()
    {
        // xorshift32: cheap and independent of the game's seeded random source.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable()
    {
        world.GetSystem<RenderRegistry>().Remove(this);
        _playing = false;
        _alive = 0;
    }
}
