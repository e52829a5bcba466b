using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

// The 5,000-coin roulette: two rounds of highlights over the locked skins, the last one lit wins.
public sealed partial class PlayerMenuManager
{
    public List<ObjectButtonBehaviour> lockedItem = new();
    public int it = 2;
    public int prevItem;
    public int currentItem;

    /// <summary>Set from the tap that starts a roulette until its winner is owned.</summary>
    public bool isRouletteRunning { get; private set; }

    /// <summary>Seconds between two highlights.</summary>
    public const float RouletteStep = 0.25f;

    private int LockedCount()
    {
        int n = 0;
        for (int i = 0; i < charButtons.Count && i < Skins.Length; i++)
            if (!IsOwned(i)) n++;
        return n;
    }

    /// <summary>Starts the roulette; bound to the random-unlock button.</summary>
    public void unlockRandomClicked()
    {
        if (isRouletteRunning) return;
        if (LockedCount() == 0)
        {
            // Nothing left to win: no roulette, no coins taken.
            updateUnlockRandom();
            return;
        }
        if (MyGamePrefs.getCoins() < RoulettePrice)
        {
            if (LobbyChestCash.instance != null) LobbyChestCash.instance.playAnim(true);
            else showNotEnoughCoins("NOT ENOUGH COINS");
            unlockButton?.Rearm();
            return;
        }
        isRouletteRunning = true;
        if (unlockButton != null) unlockButton.interactable = false;
        if (footerCanvasGroup != null) footerCanvasGroup.interactable = false;
        StartCoroutine(Roulette());
    }

    private IEnumerator Roulette()
    {
        MyGamePrefs.subCoins(RoulettePrice);
        MyGamePrefs.Save();
        CurrencyDisplays.RefreshCoins();
        yield return Wait.Seconds(0.5f);
        currentItem = 0;
        prevItem = 0;
        it = 2;
        lockedItem.Clear();
        for (int i = 0; i < charButtons.Count && i < Skins.Length; i++)
            if (!IsOwned(i)) lockedItem.Add(charButtons[i]);
        while (it > 0)
        {
            Shuffles.Shuffle(lockedItem);
            it--;
            currentItem = 0;
            prevItem = 0;
            while (true)
            {
                lockedItem[prevItem].unlockRandomBGImage?.SetActive(false);
                if (currentItem >= lockedItem.Count) break;
                lockedItem[currentItem].unlockRandomBGImage?.SetActive(true);
                prevItem = currentItem;
                SoundsManager.instance?.randomClick?.Play();
                currentItem++;
                yield return Wait.Seconds(RouletteStep);
            }
        }
        var winner = lockedItem[prevItem];
        int idx = winner.objectDetail.objectIndex;
        MyGamePrefs.setOwnPlayer(idx, 1);
        MyGamePrefs.getSelectedPlayer = idx;
        MyGamePrefs.Save();
        tempPrevLockedPlayerTrimmer = -1;
        winner.buyButtonCalled();
        lockedItem.Remove(winner);
        if (unlockButton != null) unlockButton.interactable = true;
        if (footerCanvasGroup != null) footerCanvasGroup.interactable = true;
        isRouletteRunning = false;
        // The winner is shown owned and selected at once.
        previousPlayer = idx;
        setPlayerTrimmer(winner.objectDetail);
        yield return Wait.Seconds(0.4f);
        updateUnlockRandom();
    }

    /// <summary>The random-unlock button: offered while a skin is locked, replaced by its all-unlocked label after.</summary>
    public void updateUnlockRandom()
    {
        bool anyLocked = LockedCount() > 0;
        if (unlockButton != null)
        {
            unlockButton.sceneObject.SetActive(anyLocked);
            unlockButton.interactable = anyLocked && !isRouletteRunning;
            unlockButton.guardOnce = true;
            unlockButton.Rearm();
        }
        unlockRandomObj?.SetActive(anyLocked);
        unlockRandomAllUnlocked?.SetActive(!anyLocked);
    }
}
