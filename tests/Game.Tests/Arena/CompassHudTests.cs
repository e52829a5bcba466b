using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class CompassHudTests
{
    [Fact]
    public void Compass_ShowsAnArrowPerRemainingGroupProp_ForItsDuration_ThenHidesThem()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        host.RunFor(4f); // markers fill one per 0.1 s per group
        var hud = EngineObject.FindObjectOfType<MarkerHud>()!;
        var player = (PlayerController)PlayersManager.instance!.player!;
        Assert.Equal(0, hud.activeCount);

        player.startSpeedEffect(0);
        host.Step();
        // Holes keep swallowing props meanwhile (walkers and cars stray into mouths), and a swallowed prop goes at
        // the end of the frame, after the HUD counted it: the count lies between the props before and after the frame.
        static int GroupProps() => LevelBehaviour.instance!.eatableObjectsParent.Sum(g => g.eatables.Count(e => e != null));
        int before = GroupProps();
        host.Step();
        Assert.InRange(hud.activeCount, GroupProps(), before);

        var table = GameManager.instance!.powerUpUpgradeProfile.speedData;
        host.RunFor(table[MyGamePrefs.setSpeedTimerAmount].secPowerUps + 0.5f);
        Assert.Equal(0, hud.activeCount);
    }

    // A crowd of arrows at the screen's edge must say what lies that way: each carries its prop group's icon,
    // upright whatever way the arrow points, once the host has drawn the icons.
    [Fact]
    public void CompassArrows_CarryTheirGroupsIconUpright_OnceTheIconsAreDrawn()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        host.RunFor(4f);
        var hud = EngineObject.FindObjectOfType<MarkerHud>()!;
        var player = (PlayerController)PlayersManager.instance!.player!;
        player.startSpeedEffect(0);
        host.Step();
        var icons = hud.transform.GetComponentsInChildren<Engine.UI.Image>(includeInactive: false)
            .Where(i => i.sceneObject.name == "Icon").ToList();
        Assert.NotEmpty(icons);
        Assert.All(icons, i => Assert.False(i.enabled)); // no pictures drawn yet: plain heads

        var groupSprites = LevelBehaviour.instance!.eatableObjectsParent.Select(g => g.itemSprite).ToHashSet();
        var sprites = host.world.GetSystem<Engine.UI.SpriteRegistry>();
        foreach (var name in groupSprites) sprites.RegisterSolid(name, 4, 4, Color.white);
        host.Step();

        int shown = 0;
        foreach (var icon in icons.Where(i => i.sceneObject.activeInHierarchy))
        {
            Assert.True(icon.enabled);
            Assert.Contains(icon.sprite!.name, groupSprites);
            var upright = icon.transform.parent!.localRotation * icon.transform.localRotation;
            Assert.True(MathF.Abs(Quaternion.Dot(upright, Quaternion.Identity)) > 0.9999f, $"icon turned by {upright}");
            shown++;
        }
        Assert.Equal(hud.activeCount, shown);
    }

    [Fact]
    public void CompassesInPlay_OneOverAnother_ShowAndHideTheMarkers_WithoutAllocating()
    {
        // The process's first compass meets its first uses; a match's compass is counted after one, as in a session.
        CompassBytes(mark: false);
        Assert.Equal(0, CompassBytes(mark: true));
    }

    /// <summary>The bytes two overlapping compasses allocate from the first pickup to the markers hidden again.</summary>
    private static long CompassBytes(bool mark)
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        host.RunFor(4f);
        var hud = EngineObject.FindObjectOfType<MarkerHud>()!;
        var player = (PlayerController)PlayersManager.instance!.player!;
        var table = GameManager.instance!.powerUpUpgradeProfile.speedData;
        float seconds = table[MyGamePrefs.setSpeedTimerAmount].secPowerUps;
        int most = 0;

        // Marked for the allocation watch, which names what the count saw (see the benchmark's "allocations").
        if (mark) SteadyPlayEvents.Log.Begin(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.startSpeedEffect(0);
        host.RunFor(seconds / 2f);
        player.startSpeedEffect(0);
        for (float t = 0f; t < seconds + 0.5f; t += host.frameTime)
        {
            host.Step();
            most = Math.Max(most, hud.activeCount);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (mark) SteadyPlayEvents.Log.End();

        Assert.True(most > 0);
        Assert.Equal(0, hud.activeCount);
        return bytes;
    }
}
