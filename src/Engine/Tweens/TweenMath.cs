/*
 * Supplies the per-type arithmetic that ValueTweener calls through its TMath type parameter, so
 * one tweener class serves numbers, vectors, colours and rotations. Startup uses Add to turn a
 * relative end into an absolute one. Evaluate blends with Lerp, then on later incremental loops
 * adds Repeat(Diff(end, start), loop). Implementations hold no state, and Add(from, Diff(to,
 * from)) must give back to, or incremental loops would not join up.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>The arithmetic a value tween needs for its value type: blend, offset (relative) and repeat (incremental loops).</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// An overshooting ease passes t outside 0..1, so implementations extrapolate instead of
    /// clamping.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary><paramref name="a"/> moved on by <paramref name="by"/>.</summary>
    static abstract T Add(T a, T by);
    /// <summary>What takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Diff(T to, T from);
    /// <summary><paramref name="d"/> applied <paramref name="times"/> times.</summary>
    static abstract T Repeat(T d, int times);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float by) => a + by;
    public static float Diff(float to, float from) => to - from;
    /// <summary>
    /// From 2 to 5, halfway through loop 2: Lerp gives 3.5, Repeat(3, 2) gives 6, so the value is
    /// 9.5.
    /// </summary>
    public static float Repeat(float d, int times) => d * times;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 by) => a + by;
    public static Vector2 Diff(Vector2 to, Vector2 from) => to - from;
    public static Vector2 Repeat(Vector2 d, int times) => d * times;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 by) => a + by;
    public static Vector3 Diff(Vector3 to, Vector3 from) => to - from;
    public static Vector3 Repeat(Vector3 d, int times) => d * times;
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static Vector4 Add(Vector4 a, Vector4 by) => a + by;
    public static Vector4 Diff(Vector4 to, Vector4 from) => to - from;
    public static Vector4 Repeat(Vector4 d, int times) => d * times;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Color Add(Color a, Color by) => a + by;
    public static Color Diff(Color to, Color from) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);
    public static Color Repeat(Color d, int times) => d * times;
}

/// <summary>Rotations: spherical blend, relative = a further rotation in the start's own frame.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        // Overshooting eases extrapolate; Slerp handles t outside 0..1 along the same great arc.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    /// <summary>
    /// Order matters: with a on the left, by turns about a's own axes.
    /// </summary>
    public static Quaternion Add(Quaternion a, Quaternion by) => Quaternion.Normalize(a * by);

    /// <summary>
    /// The inverse stands on the left to match Add: from * inverse(from) * to leaves to.
    /// </summary>
    public static Quaternion Diff(Quaternion to, Quaternion from) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public static Quaternion Repeat(Quaternion d, int times)
    {
        d = Quaternion.Normalize(d);
        // d and -d are the same rotation; a non-negative W keeps the angle within 180 degrees.
        if (d.W < 0f) d = -d;
        // Rounding can push W just past 1, which would make the square root NaN.
        float w = Math.Clamp(d.W, -1f, 1f);
        float s = MathF.Sqrt(1f - w * w);
        // Almost no rotation: the axis is undefined and dividing by s would blow up.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(d.X, d.Y, d.Z) / s;
        // A quarter turn has W of about 0.707, so acos doubled is 90 degrees; three times gives
        // 270.
        return Quaternion.CreateFromAxisAngle(axis, 2f * MathF.Acos(w) * times);
    }
}
