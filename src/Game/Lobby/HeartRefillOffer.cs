using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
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
    private Text?[] _labels = Array.Empty<Text?>();
    private Color[] _inks = Array.Empty<Color>();
    private int _shown = -1;

    public const int Most = MenuUIManager.HeartRefillCap + 1;

    protected override void Awake()
    {
        _colors = new Color[offers.Length];
        _labels = new Text?[offers.Length];
        _inks = new Color[offers.Length];
        for (int i = 0; i < offers.Length; i++)
        {
            if (offers[i] == null) continue;
            _colors[i] = offers[i].color;
            _labels[i] = offers[i].GetComponentInChildren<Text>(includeInactive: true);
            if (_labels[i] is { } label) _inks[i] = label.color;
        }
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
        {
            if (offers[i] != null) offers[i].color = full ? FullGrey : _colors[i];
            // A caption inked for the gold face would be dark on the grey one.
            if (_labels[i] is { } label) label.color = full ? UiKit.InkOn(FullGrey) : _inks[i];
        }
    }

    public static string Words(int held) => held >= Most
        ? "Your hearts are full: " + Most + " of " + Most + ".\nUse one to revive in a lost match first."
        : "A heart revives you once in a lost match.\nYou hold " + Math.Max(0, held).ToString(CultureInfo.InvariantCulture) + " of " + Most + ".";
}
