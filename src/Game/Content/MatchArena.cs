using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Content;

/// <summary>
/// What a freshly loaded level needs before the director places the holes: the walkable area of its ground,
/// the holes walled into that ground, and a rival on each of its rival starts.
/// </summary>
public static class MatchArena
{
    public static void Prepare(GameplayManager director, Transform labelCanvas)
    {
        var gm = GameManager.instance;
        var roster = director.playerManager;
        if (gm == null || roster == null) return;
        int number = LevelNames.ParseSceneName(director.LevelSceneName) ?? 0;
        var layout = GameContent.Shipped.Layout(number);
        var min = layout.groundMin;
        var max = layout.groundMax;
        NavMesh.area = new NavArea(min.X, min.Y, max.X, max.Y, 1f);
        // The level sets the match clock, unless the scene fixed one of its own.
        var timers = director.GetComponent<TimersManager>();
        if (timers != null && timers.levelSetsClock)
        {
            timers.gameTime = layout.recipe.clock;
            timers.UpdateGameTimer(timers.gameTime);
        }

        void KeepOnGround(Player p) => p.sceneObject.AddComponent<StayOnGround>(g =>
        {
            g.groundMin = min;
            g.groundMax = max;
            g.mouth = p.controller != null ? p.controller.layerManager : null;
        });
        foreach (var p in roster.players) KeepOnGround(p);
        for (int i = 0; i < layout.rivalStarts.Count; i++)
        {
            var rival = HoleFactory.Build(new HoleFactory.Options
            {
                name = "Rival " + i,
                isPlayer = false,
                position = layout.rivalStarts[i],
                parent = roster.transform,
                labelCanvas = labelCanvas,
                rimColor = RivalColor(i),
                size = gm.eatItemProfile.eatableDatas[0].sizeData,
            });
            if (rival.controller is AiController ai) ai.speedFactor = layout.recipe.rivalSpeed;
            roster.players.Add(rival);
            KeepOnGround(rival);
        }
    }

    private static Color RivalColor(int i)
    {
        Color[] palette =
        {
            new(1f, 0.35f, 0.35f), new(1f, 0.7f, 0.2f), new(0.7f, 0.4f, 1f), new(0.3f, 0.9f, 0.5f),
            new(1f, 0.45f, 0.8f), new(0.95f, 0.95f, 0.3f),
        };
        return palette[i % palette.Length];
    }
}
