namespace Sinkhole.Game.Platform;

public enum FullScreenAdKind
{
    Rewarded,
    Interstitial,
    AppOpen,
}

/// <summary>The view ads the local networks can put on screen, each in a place of its own.</summary>
public enum AdViewSlot
{
    MainBanner,
    MainMRec,
    SecondBanner,
    SecondCollapsibleBanner,
    SecondBigBanner,
}

/// <summary>
/// One full-screen ad for the presenter to play: a rewarded video counts down and then grants its
/// reward; an interstitial or app-open ad offers its close button after a delay. The presenter calls
/// the callbacks as the player watches, taps and closes.
/// </summary>
public sealed class FullScreenAd
{
    public FullScreenAdKind kind;

    /// <summary>The serving network's name, shown on the card.</summary>
    public string network = "";

    /// <summary>Rewarded videos: seconds until the reward is earned.</summary>
    public float videoSeconds = 15f;

    /// <summary>Interstitials and app-open ads: seconds until the close button appears.</summary>
    public float closeDelaySeconds = 3f;

    /// <summary>Which of the game's sample ads to show (any number; the presenter wraps it).</summary>
    public int creative;

    public Action? opened;
    public Action? clicked;
    public Action? rewardEarned;

    /// <summary>The card went away; the argument says whether the reward had been earned.</summary>
    public Action<bool>? closed;
}

/// <summary>Draws the local networks' ads in the game's window: full-screen cards and view ads.</summary>
public interface IAdPresenter
{
    /// <summary>A full-screen ad is on screen now.</summary>
    bool isShowingFullScreen { get; }

    void ShowFullScreen(FullScreenAd ad);

    void ShowView(AdViewSlot slot, string network, int creative, Action onClicked);

    void HideView(AdViewSlot slot);
}
