using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>The video button that counts a watched video towards the skin on view.</summary>
public sealed class UnlockItemWatchAd : Behaviour
{
    public void adButtonClicked()
    {
        var shop = PlayerMenuManager.instance;
        if (shop == null) return;
        // The count goes to the skin on view when the video was asked for, whatever is viewed when it pays.
        int skin = shop.previousPlayer;
        GameManager.ShowRewardedAdOrGrant(() => giveReward(skin));
    }

    public void giveReward() => PlayerMenuManager.instance?.unlockAdWatched();

    private static void giveReward(int skin) => PlayerMenuManager.instance?.unlockAdWatched(skin);
}
