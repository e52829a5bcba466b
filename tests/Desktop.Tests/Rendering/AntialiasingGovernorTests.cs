using Sinkhole.Desktop.Rendering;

namespace Sinkhole.Desktop.Tests.Rendering;

public class AntialiasingGovernorTests
{
    private const double Ms = 0.001;

    /// <summary>Feeds frames whose cost depends on the level in force; returns the levels taken, in order.</summary>
    private static List<int> Run(AntialiasingGovernor g, Func<int, double, double> frameSeconds, double seconds, double from = 0)
    {
        var taken = new List<int>();
        for (double t = from; t < from + seconds;)
        {
            double f = frameSeconds(g.samples, t);
            t += f;
            if (g.Frame(f)) taken.Add(g.samples);
        }
        return taken;
    }

    [Theory]
    [InlineData(8, 4, new[] { 4, 2, 0 })]
    [InlineData(4, 4, new[] { 4, 2, 0 })]
    [InlineData(2, 2, new[] { 2, 0 })]
    [InlineData(0, 0, new[] { 0 })]
    public void Auto_StartsAtTheMostTheDeviceOffers(int deviceMax, int start, int[] levels)
    {
        var g = new AntialiasingGovernor(deviceMax);
        Assert.Equal(start, g.samples);
        Assert.Equal(levels, g.levels);
    }

    [Fact]
    public void Auto_StepsDownOneLevelAtATime_UntilTheFrameFits()
    {
        // 4× costs 40 ms, 2× 25 ms, off 12 ms: only off fits a 60 Hz budget.
        var g = new AntialiasingGovernor(4);
        var taken = Run(g, (s, _) => s switch { 4 => 40 * Ms, 2 => 25 * Ms, _ => 12 * Ms }, 60);
        Assert.Equal(new[] { 2, 0 }, taken);
    }

    [Fact]
    public void Auto_KeepsItsLevel_ThroughHitchesAndAShortSlowPatch()
    {
        var g = new AntialiasingGovernor(4);
        // 10 ms frames, a 2 s load hitch every 10 s, and a quarter second of 30 ms frames now and then.
        var taken = Run(g, (_, t) => (t % 10) < 0.011 ? 2.0 : (t % 7) < 0.25 ? 30 * Ms : 10 * Ms, 120);
        Assert.Empty(taken);
        Assert.Equal(4, g.samples);
    }

    [Theory]
    // A display paced at 59.94 Hz, or frames that just fit: the level holds.
    [InlineData(16.68, 16.68, 4)]
    [InlineData(16.9, 10.0, 4)]
    // 18 ms is 55 frames a second: missing 60 steps down even when the frame is only a little over.
    [InlineData(18.0, 10.0, 2)]
    // 4× and 2× both miss 60 narrowly; off has room, and stays taken.
    [InlineData(18.0, 17.5, 0)]
    public void Auto_HoldsALevelOnlyWhileItHolds60(double at4, double below, int settled)
    {
        var g = new AntialiasingGovernor(4);
        var taken = Run(g, (s, _) => (s == 4 ? at4 : s == 2 ? below : below * 0.6) * Ms, 120);
        Assert.Equal(settled, g.samples);
        // Once settled it does not go back to try a level that missed.
        Assert.Equal(settled, taken.Count == 0 ? 4 : taken[^1]);
        Assert.True(taken.Count <= 2, string.Join(",", taken));
    }

    [Fact]
    public void Auto_StepsBackUp_WhenTheSceneGetsLighter()
    {
        // A heavy opening (4× 30 ms, 2× 15 ms, off 8 ms) for 10 s, then play (4× 9 ms, 2× 6 ms, off 4 ms).
        var g = new AntialiasingGovernor(4);
        double Cost(int s, double t) => t < 10
            ? s switch { 4 => 30 * Ms, 2 => 15 * Ms, _ => 8 * Ms }
            : s switch { 4 => 9 * Ms, 2 => 6 * Ms, _ => 4 * Ms };
        var taken = Run(g, Cost, 120);
        Assert.Equal(4, g.samples);
        Assert.Equal(2, taken[0]);
        Assert.Equal(4, taken[^1]);
    }

    [Theory]
    // The level above is well over budget, the one below has room: it must not keep trying the level above.
    [InlineData(22.0, 9.0)]
    // The level below has lots of room, the level above still misses: tries are rare and get rarer.
    [InlineData(21.0, 5.0)]
    public void Auto_DoesNotPump_BetweenALevelThatMissesAndOneThatFits(double at4, double at2)
    {
        var g = new AntialiasingGovernor(4);
        var taken = Run(g, (s, _) => (s == 4 ? at4 : s == 2 ? at2 : at2 / 2) * Ms, 600);
        Assert.Equal(2, g.samples);
        Assert.DoesNotContain(0, taken);
        // Each try of 4× that fails triples the wait before the next (up to five minutes): over ten minutes a few.
        int tries = taken.Count(s => s == 4);
        Assert.True(tries <= 4, $"4x was tried {tries} times in ten minutes: {string.Join(",", taken)}");
        var changesInLastFiveMinutes = Run(g, (s, _) => (s == 4 ? at4 : at2) * Ms, 300, 600);
        Assert.True(changesInLastFiveMinutes.Count <= 2, string.Join(",", changesInLastFiveMinutes));
    }

    [Fact]
    public void Auto_IgnoresBrokenFrameTimes()
    {
        var g = new AntialiasingGovernor(4);
        foreach (var bad in new[] { double.NaN, double.PositiveInfinity, -1.0 })
            for (int i = 0; i < 200; i++) Assert.False(g.Frame(bad));
        Assert.Equal(4, g.samples);
    }
}
