/*
 * Starts an EnvPowerUpTimerBeh on a bare scene object and checks that a second start replaces the
 * running count and that starting again allocates nothing.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

[Collection(GameCollection.Name)]
public sealed class EnvPowerUpTimerBehTests
{
    [Fact]
    public void APickupWhileCounting_RestartsTheCountAtItsOwnLength_AndTheBadgeClosesOnceAtItsEnd()
    {
        using var host = NoticeKit.Host();
        var badge = new SceneObject("Badge").AddComponent<EnvPowerUpTimerBeh>();

        badge.startTimer(1f, closeAfterComp: true);
        host.RunFor(0.5f);
        badge.startTimer(2f, closeAfterComp: true);
        // This is 2 s in: the first count would have ended at 1 s, and the second, begun at 0.5 s,
        // ends at 2.5 s.
        host.RunFor(1.5f); // past the first count's end
        Assert.True(badge.sceneObject.activeSelf);
        Assert.True(badge.isCounting);
        host.RunFor(1f);
        Assert.False(badge.sceneObject.activeSelf);
        Assert.False(badge.isCounting);
    }

    [Fact]
    public void ACountStartedAgain_AllocatesNothingToStart()
    {
        using var host = NoticeKit.Host();
        var badge = new SceneObject("Badge").AddComponent<EnvPowerUpTimerBeh>();
        // The first count takes the one-time costs, and closeAfterComp is false so that the badge
        // stays active for the next start.
        badge.startTimer(0.2f, closeAfterComp: false);
        host.RunFor(0.5f);
        Assert.False(badge.isCounting);

        long before = GC.GetAllocatedBytesForCurrentThread();
        badge.startTimer(0.2f, closeAfterComp: false);
        // The start call alone is measured, not the counting that follows.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(badge.isCounting);
    }
}
