namespace Sinkhole.Game.Lobby;

/// <summary>The lobby's screens, in the order of <see cref="MenuUIManager.Panels"/>.</summary>
public enum MenuPanels
{
    mainMenu = 0,
    holePanel = 1,
    shopPanel = 2,
    settingPanel = 3,
    dailyRewardPanel = 4,
    /// <summary>A further user-interface layer; nothing opens it.</summary>
    cancvas = 5,
    PowerUpsPanel = 6,
}
