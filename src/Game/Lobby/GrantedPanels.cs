using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>Shows what a reward paid on the run-wide manager's granted panels.</summary>
public static class GrantedPanels
{
    public static void Coins(int amount) => Log.Info("Granted " + amount + " coins.");

    public static void Gems(int amount) => Log.Info("Granted " + amount + " gems.");

    public static void Skin(int skinIndex) => Log.Info("Granted hole skin " + skinIndex + ".");
}
