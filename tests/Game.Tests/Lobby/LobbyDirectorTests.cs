using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The lobby director starting matches, through the real lobby scene.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyDirectorTests
{
    private const string HolePlay = MenuKit.Screens + "/HoleScreen/Content/PlayButton";

    [Fact]
    public void MainPlay_LeadsThroughTheHoleSkinScreen_WhosePlayStartsTheMatch()
    {
        using var kit = new MenuKit();
        kit.Click(MenuKit.Main + "/PlayButton");
        kit.host.RunFor(0.6f);
        Assert.True(kit.Panel(MenuPanels.holePanel).activeSelf);
        Assert.False(kit.host.scenes.IsLoaded("Game"));

        // A double tap starts one load.
        kit.Click(HolePlay);
        kit.Click(HolePlay);
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Level 0"), 3f));
        Assert.NotNull(GameplayManager.instance);
    }
}
