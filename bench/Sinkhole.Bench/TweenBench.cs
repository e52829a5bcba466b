using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Bench;

/// <summary>
/// One frame with 5,000 running tweens (moves, scales, rotations, colour values and sequences,
/// endless so they never stop) against 5,000 behaviours that animate their transforms by hand in
/// Update (the cost a tween replaces) and against 5,000 objects standing still (the frame's fixed
/// part). The allocated bytes per frame should be zero.
/// </summary>
// dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*TweenBench*'
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBench
{
    private const int Count = 5_000;
    private HeadlessHost _still = null!;
    private HeadlessHost _tweening = null!;
    private HeadlessHost _byHand = null!;

    private sealed class HandAnimated : Behaviour
    {
        public float period = 1f;
        private float _t;

        protected internal override void Update()
        {
            _t += Time.deltaTime;
            float u = Mathf.PingPong(_t / period, 1f);
            transform.localPosition = new Vector3(0, EaseCurves.Evaluate(Ease.InOutSine, u), 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _still = new HeadlessHost(seed: 1);
        for (int i = 0; i < Count; i++) new SceneObject("o" + i);
        _still.Step(10);

        _byHand = new HeadlessHost(seed: 1);
        for (int i = 0; i < Count; i++) new SceneObject("o" + i).AddComponent<HandAnimated>(h => h.period = 0.5f + (i % 7) * 0.25f);
        _byHand.Step(10);

        _tweening = new HeadlessHost(seed: 1);
        var colour = Color.white;
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("o" + i).transform;
            float d = 0.5f + (i % 7) * 0.25f;
            switch (i % 5)
            {
                case 0: t.DOLocalMove(new Vector3(i, 1, 0), d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.DOScale(1.5f, d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 2: t.DOLocalRotate(new Vector3(0, 180, 0), d).SetLoops(-1, LoopType.Restart).SetUpdate(true); break;
                case 3: Tweening.To(() => colour, c => colour = c, Color.red, d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic); break;
                default:
                    Tweening.Sequence()
                        .Append(t.DOScale(1.2f, d * 0.5f))
                        .Append(t.DOLocalMoveY(2f, d * 0.5f).SetEase(Ease.OutBounce))
                        .AppendCallback(() => { })
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _tweening.Step(10); // every tween started: steady state
    }

    [Benchmark]
    public void Frame5kStillObjects()
    {
        World.MakeCurrent(_still.world);
        _still.loop.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void Frame5kHandAnimatedBehaviours()
    {
        World.MakeCurrent(_byHand.world);
        _byHand.loop.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame5kRunningTweens()
    {
        World.MakeCurrent(_tweening.world);
        _tweening.loop.Frame(1f / 60f);
    }
}
