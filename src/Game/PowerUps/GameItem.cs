using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// A map power-up item. Only the player's hole may swallow one; when it reaches the bottom of the hole
/// it is handed to that hole's record instead of being destroyed.
/// </summary>
public class GameItem : Behaviour
{
    /// <summary>The hole that took the item last; the timed boost it grants comes with the pickups.</summary>
    public Player? takenBy;

    public virtual void OnGet(Player? player) => takenBy = player;
}
