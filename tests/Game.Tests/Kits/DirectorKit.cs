using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Tests.Kits;

using Timer = Sinkhole.Game.Match.Timer;

/// <summary>The real gameplay scene, with the saved state set up before it opens; buttons are pressed by path.</summary>
internal sealed class DirectorKit : IDisposable
{
    public const string Canvas = "GameplayCanvas";
    public const string TimeOutOffer = Canvas + "/TimeOutPanel/Card/Offer";
    public const string SwallowedOffer = Canvas + "/SwallowedPanel/Card/Offer";

    public readonly HeadlessHost host;
    public Text? toastText;

    public DirectorKit(Action? before = null)
    {
        host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        before?.Invoke();
        host.scenes.LoadScene(GameScene.Name);
        host.Step();
        // The director's flows are checked on a two-minute clock, whatever the level's own.
        TimersManager.instance!.levelSetsClock = false;
    }

    public GameplayManager director => GameplayManager.instance!;
    public GameplayUiManager hud => GameplayUiManager.instance!;
    public Timer clock => TimersManager.instance!.gameTimer;
    public PlayerController hole => (PlayerController)PlayersManager.instance!.player!;
    public Player record => hole.player!;

    /// <summary>Waits out the opening and taps to start.</summary>
    public DirectorKit Started()
    {
        MatchStart.TapToStart(host);
        return this;
    }

    /// <summary>A notice panel to read "Low Coins" and the like from.</summary>
    public DirectorKit WithToasts()
    {
        // The match brought up the run-wide notice manager, as every match does.
        if (ToastManager.Instance != null)
        {
            toastText = ToastManager.Instance.ToastText;
            return this;
        }
        var root = new SceneObject("Toasts");
        var bg = new SceneObject("ToastBg", root.transform, new RectTransform());
        toastText = bg.AddComponent<Text>();
        root.AddComponent<ToastManager>(t =>
        {
            t.toastbg = bg;
            t.ToastText = toastText;
        });
        return this;
    }

    public bool Shown(string path) => host.world.Find(path) != null;

    public void Click(string path) => Assert.True(UiTestDriver.Click(path, host), "pressed " + path);

    /// <summary>Runs the clock out: the time-out panel opens with its revive offer.</summary>
    public void RunClockOut()
    {
        clock.timer = 1;
        Assert.True(host.RunUntil(() => hud.failPanel!.activeSelf, 3f), "the time-out panel opened");
    }

    /// <summary>A rival swallows the player's hole: the swallowed panel opens with its revive offer.</summary>
    public void Swallow()
    {
        record.GetEaten();
        hole.onPLayerDeath();
        host.Step();
        Assert.True(hud.failPanel1!.activeSelf, "the swallowed panel opened");
    }

    public static bool Moving(HoleBehaviour h) => h switch
    {
        PlayerController p => p.canMove,
        AiController r => r.canMove,
        _ => throw new InvalidOperationException("unknown hole kind " + h.GetType().Name),
    };

    public void Dispose() => host.Dispose();
}
