/*
 * Checks that a prepared coin burst holds its whole stock of hidden coins, shows as many as a play
 * asks for up to its cap, and replays without allocating. Prepared builds a headless host, a
 * canvas and the burst, and collects the coins. The tests own the returned host and dispose it,
 * and they move the animation on by running it.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class CoinBurstTests
{
    private static (HeadlessHost host, CoinBurst burst, List<Image> coins) Prepared()
    {
        var host = new HeadlessHost(seed: 3);
        var canvas = UiKit.Canvas("C");
        var area = UiKit.Rect("CoinBurst", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var burst = area.AddComponent<CoinBurst>();
        burst.Prepare();
        var coins = new List<Image>();
        // The true argument takes in inactive objects; the prepared coins are hidden, so the list
        // would otherwise come back empty.
        area.GetComponentsInChildren(coins, true);
        return (host, burst, coins);
    }

    // The win panel's burst used to build its coins as it played: tens of objects in one frame of the match.
    [Fact]
    public void Prepared_EveryCoinExistsHidden_AndABurstShowsOnlyItsCount()
    {
        var (host, burst, coins) = Prepared();
        using var _ = host;
        Assert.Equal(CoinBurst.MaxCoins, coins.Count);
        Assert.All(coins, c => Assert.False(c.sceneObject.activeSelf));

        burst.Play(12);
        Assert.Equal(12, coins.Count(c => c.sceneObject.activeSelf));
        // Two seconds let the burst finish: its coins stay active but end transparent and at full
        // scale.
        host.RunFor(2f);
        var shown = coins.Where(c => c.sceneObject.activeSelf).ToList();
        Assert.All(shown, c => Assert.Equal(0f, c.color.a));
        Assert.All(shown, c => Assert.Equal(Vector3.One, c.rectTransform.localScale));
        Assert.All(shown, c => Assert.InRange(c.rectTransform.anchoredPosition.Length(), burst.minRadius - 0.01f, burst.maxRadius + 0.01f));

        // Ten over the cap: the count is clamped, and the second search proves no coin was added.
        burst.Play(CoinBurst.MaxCoins + 10);
        Assert.Equal(CoinBurst.MaxCoins, burst.lastCount);
        var again = new List<Image>();
        burst.sceneObject.GetComponentsInChildren(again, true);
        Assert.Equal(CoinBurst.MaxCoins, again.Count);
    }

    [Fact]
    public void ABurstPlayedAgain_AllocatesNothing_ItsCoinsAndTweensAreReused()
    {
        var (host, burst, _) = Prepared();
        using var __ = host;
        // This first play is a warm-up, so whatever is created on first use falls before the byte
        // count is read.
        burst.Play(CoinBurst.MaxCoins);
        host.RunFor(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Play(CoinBurst.MaxCoins);
        host.RunFor(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
