using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

/// <summary>A headless world stepping in eighths of a second, so tween times land exactly on frames.</summary>
internal sealed class TweenWorld : IDisposable
{
    public const float Frame = 0.125f;
    public readonly HeadlessHost host = new(frameTime: Frame);

    public World world => host.world;

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => host.Step((int)MathF.Round(seconds / Frame));

    public SceneObject Make(string name = "Thing", Transform? parent = null) => new(name, parent);

    public void Dispose() => host.Dispose();
}

/// <summary>A float that tweens can read and write, with a log of what happened to it.</summary>
internal sealed class Probe
{
    public float value;
    public readonly List<string> events = new();

    public Tweener To(float end, float duration) => Tweening.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    public T Watch<T>(T t) where T : Tween
        => t.OnStart(() => events.Add("start"))
            .OnComplete(() => events.Add("complete"))
            .OnRewind(() => events.Add("rewind"))
            .OnKill(() => events.Add("kill"));

    public int Count(string e) => events.Count(x => x == e);
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
