using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Tests.Kits;

/// <summary>The player's tap on the start menu, once the opening has placed the holes.</summary>
internal static class MatchStart
{
    public const string StartMenuPath = "GameplayCanvas/GameMenuPanel";

    public static void TapToStart(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => GameplayManager.instance != null && GameplayManager.instance.isReady, 5f), "the opening placed the holes");
        Assert.True(UiTestDriver.Click(StartMenuPath, host), "the tap landed on the start menu");
        Assert.True(GameplayManager.instance!.isStarted);
    }
}
