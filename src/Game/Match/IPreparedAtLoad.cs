namespace Sinkhole.Game.Match;

/// <summary>
/// A panel built hidden that shows in play (a loss's revive offer, the climb board): it wakes only when it first
/// shows, so what waking would make (listeners, lists, routine objects, label buffers) it makes here instead,
/// when the match has loaded its level. Preparing twice does nothing more.
/// </summary>
public interface IPreparedAtLoad
{
    void PrepareAtLoad();
}
