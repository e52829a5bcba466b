/*
 * Runs the match HUD against a small level made on demand, so objective counts can be tested
 * without holes or physics. The constructor registers the level builder and creates the managers,
 * but the level itself appears only when the director loads it while the host runs. Call LoadLevel
 * before using Swallow, CountOf or Shown, because the prop groups and the objective buttons are
 * filled in during that wait.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Tests.Kits;

/// <summary>
/// The match HUD as the gameplay scene builds it, over a tiny level scene whose prop groups have the given
/// sizes; props are bare records credited through their own <see cref="EatableObject.checkCounter"/>.
/// </summary>
internal sealed class HudKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameplayUiManager hud;
    public readonly GameplayManager director;
    public readonly PlayerEatmanager objectives;
    public readonly TimersManager timers;
    /// <summary>
    /// Indexed by group, then by prop; empty until BuildLevel has run.
    /// </summary>
    public List<List<EatableObject>> groups = new();
    private readonly int[] _sizes;

    public HudKit(params int[] groupSizes)
    {
        _sizes = groupSizes;
        var scenes = new SceneRegistry();
        scenes.Register("Level 0", BuildLevel);
        host = new HeadlessHost(seed: 1, scenes: scenes, frameTime: 0.02f);
        new SceneObject("GameManager").AddComponent<GameManager>();
        var canvas = UiKit.Canvas("GameplayCanvas", 10);
        hud = canvas.AddComponent<GameplayUiManager>();
        var obj = new SceneObject("GameplayManager");
        // The director gets its HUD as it is added, and MatchHud.Build comes last because it needs
        // both.
        director = obj.AddComponent<GameplayManager>(d => d.gameplayUiManager = hud);
        objectives = obj.AddComponent<PlayerEatmanager>();
        timers = obj.AddComponent<TimersManager>();
        global::Sinkhole.Game.Content.MatchHud.Build(canvas.transform, hud, director);
    }

    /// <summary>Runs until the director has loaded the level on top and the objectives panel has its buttons.</summary>
    public HudKit LoadLevel()
    {
        // Two waits in this order: the buttons are made from the loaded level's data. Each fails
        // the test after 2 seconds instead of running on.
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(director.LevelSceneName), 2f), "the director loaded the level");
        Assert.True(host.RunUntil(() => objectives.isSetUp, 2f), "the objectives panel set itself up");
        return this;
    }

    /// <summary>
    /// Sizes (3, 1) give "Group 0" with props 0.0 to 0.2 and "Group 1" with prop 1.0. The same
    /// props go into groups and into the level data, so swallowing one through the kit counts
    /// against the level's objective.
    /// </summary>
    private void BuildLevel(Scene scene)
    {
        var root = new SceneObject("Level");
        var data = new List<AllHoleLevelData>();
        for (int g = 0; g < _sizes.Length; g++)
        {
            var parent = new SceneObject("Group " + g, root.transform);
            var props = new List<EatableObject>();
            for (int i = 0; i < _sizes[g]; i++)
                props.Add(new SceneObject($"Prop {g}.{i}", parent.transform).AddComponent<EatableObject>());
            groups.Add(props);
            data.Add(parent.AddComponent<AllHoleLevelData>(d =>
            {
                d.itemName = "kind " + g;
                d.itemSprite = "prop:kind" + g;
                d.eatables = props.ToArray<EatableObject?>();
            }));
        }
        // Added last, once data holds all the groups.
        root.AddComponent<LevelBehaviour>(l => l.eatableObjectsParent = data.ToArray());
    }

    /// <summary>The objective buttons a player sees.</summary>
    public List<EatableButtonBehaviour> Shown => objectives.eatableButtonBehaviours.Where(b => b.sceneObject.activeInHierarchy).ToList();

    /// <summary>
    /// Assumes the buttons stand in the same order as the level's groups.
    /// </summary>
    public string CountOf(int group) => objectives.eatableButtonBehaviours[group].totalItemText!.text;

    public bool LevelCompleteShown => hud.compPanel!.activeSelf;

    /// <summary>
    /// Credits the prop directly; no hole takes part, and the HUD may need a host step to catch up.
    /// </summary>
    public void Swallow(int group, int prop) => groups[group][prop].checkCounter();

    public void Dispose() => host.Dispose();
}
