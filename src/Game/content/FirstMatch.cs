/*
 * Runs a match's setup as one coroutine, begun in Start. It picks the level, loads its scene
 * additively and waits for it, since the level's own objects are read afterwards. Rivals join the
 * director's roster before the holes are started, because the start walks that roster. The clock
 * comes last, so it does not run during setup.
 */
using System.Collections;
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>
/// Starts a match in the gameplay scene until the full opening sequence of the director arrives: loads the
/// level on top, walls the holes into its ground, places the player's hole at the start and a rival on each
/// rival start, then starts every hole, lifts the start menu and starts the match clock.
/// </summary>
public sealed class FirstMatch : Behaviour
{
    public Transform? labelCanvas;
    public bool startHoles = true;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var director = GameplayManager.instance;
        var gm = GameManager.instance;
        if (director == null || gm == null || director.playerManager == null) yield break;
        var levels = gm.levelNumberManager.levels;
        // With an empty list the inner Max keeps the upper bound at 0, as Clamp throws when its
        // bounds are reversed; the next line then avoids indexing.
        int index = Math.Clamp(MyGamePrefs.getSelectedLevel(), 0, Math.Max(0, levels.Count - 1));
        director.levelnum = levels.Count > 0 ? levels[index] : 0;
        string scene = director.LevelSceneName;
        world.scenes.LoadSceneAdditive(scene);
        yield return Wait.Until(() => world.scenes.IsLoaded(scene));

        int number = LevelNames.ParseSceneName(scene) ?? 0;
        var layout = GameContent.Shipped.Layout(number);
        var min = layout.groundMin;
        var max = layout.groundMax;
        NavMesh.area = new NavArea(min.X, min.Y, max.X, max.Y, 1f);

        var roster = director.playerManager;
        // Shared by the roster's holes and the rivals, so both get the same ground bounds; a hole
        // without a controller gets a null mouth.
        void KeepOnGround(Player p) => p.sceneObject.AddComponent<StayOnGround>(g =>
        {
            g.groundMin = min;
            g.groundMax = max;
            g.mouth = p.controller != null ? p.controller.layerManager : null;
        });
        var level = LevelBehaviour.instance;
        var hole = roster.player;
        if (hole != null && level != null && level.startPosBehaviour != null)
        {
            hole.transform.SetPositionAndRotation(level.startPosBehaviour.position, level.startPosBehaviour.rotation);
            hole.agent?.Warp(level.startPosBehaviour.position);
        }
        // Runs before rivals join the roster; the loop below adds the component to each rival
        // itself, so no hole gets it twice.
        foreach (var p in roster.players) KeepOnGround(p);
        level?.addco();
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
            roster.players.Add(rival);
            KeepOnGround(rival);
        }
        // Leaves the holes placed but not started, with the menu and clock untouched.
        if (!startHoles) yield break;
        director.startAllPlayers();
        if (GameplayUiManager.instance != null) GameplayUiManager.instance.statGame();
        if (TimersManager.instance != null) TimersManager.instance.StartGameTimer();
    }

    private static Color RivalColor(int i)
    {
        Color[] palette =
        {
            new(1f, 0.35f, 0.35f), new(1f, 0.7f, 0.2f), new(0.7f, 0.4f, 1f), new(0.3f, 0.9f, 0.5f),
            new(1f, 0.45f, 0.8f), new(0.95f, 0.95f, 0.3f),
        };
        // Wraps past six colours: rival 6 takes 6 % 6 = 0, the colour of rival 0.
        return palette[i % palette.Length];
    }
}
