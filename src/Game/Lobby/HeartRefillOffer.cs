using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The heart-refill popup's words and look follow the refills held: how many of the three, and, with all three
/// held, a full notice and greyed offers (a tap on one still answers "Refill Is Full").
/// </summary>
public sealed class HeartRefillOffer : Behaviour
{
    public Text? body;

    /// <summary>The faces of the offers (coins, video), greyed while the refills are full.</summary>
    public Image[] offers = Array.Empty<Image>();

    public static readonly Color FullGrey = new(0.35f, 0.38f, 0.46f);

    private Color[] _colors = Array.Empty<Color>();
    private int _shown = -1;

    public const int Most = MenuUIManager.HeartRefillCap + 1;

    protected override void Awake()
    {
        _colors = new Color[offers.Length];
        for (int i = 0; i < offers.Length; i++) _colors[i] = offers[i] != null ? offers[i].color : Color.white;
    }

    protected override void OnEnable()
    {
        _shown = -1;
        Refresh();
    }

    // A purchase or a video's reward changes the count while the popup is up.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        int held = MyGamePrefs.getHeartBeat();
        if (held == _shown) return;
        _shown = held;
        bool full = held >= Most;
        if (body != null) body.text = Words(held);
        for (int i = 0; i < offers.Length; i++)
            if (offers[i] != null) offers[i].color = full ? FullGrey : _colors[i];
    }

    public static string Words(int held) => held >= Most
        ? "Your hearts are full: " + Most + " of " + Most + ".\nUse one to revive in a lost match first."
        : "A heart revives you once in a lost match.\nYou hold " + Math.Max(0, held).ToString(CultureInfo.InvariantCulture) + " of " + Most + ".";
}
