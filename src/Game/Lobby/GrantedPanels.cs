using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;

namespace Sinkhole.Game.Lobby;

/// <summary>Shows what a reward paid on the run-wide manager's granted panels (nothing to show without the manager).</summary>
public static class GrantedPanels
{
    public static void Coins(int amount) => GameManager.instance?.showGrantedRewardPanel(amount);

    public static void Gems(int amount) => GameManager.instance?.showGrantedGemsRewardPanel(amount);

    /// <summary>The item-unlocked panel with the skin's picture.</summary>
    public static void Skin(int skinIndex)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var skins = gm.playerData != null ? gm.playerData.playerProfile : GameContent.Shipped.playerData.playerProfile;
        Sprite? picture = null;
        if (skinIndex >= 0 && skinIndex < skins.Length)
        {
            SkinLooks.AskIcon(skins[skinIndex]);
            picture = gm.world.GetSystem<SpriteRegistry>().Find(skins[skinIndex].playerSprite);
        }
        gm.unlockItem(picture, 0, false);
    }
}
