using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Dev;

/// <summary>
/// A short fingerprint of a match's state: every hole (place, level, bar, count eaten) and every edible prop
/// (place, layer, credited), positions to a millimetre. Two runs that end with the same fingerprint played
/// the same match; the golden replay and the desktop's replays compare these.
/// </summary>
public static class MatchStateHash
{
    public static string Compute()
    {
        var sb = new StringBuilder();
        static string F(float v) => MathF.Round(v, 3).ToString("0.000", CultureInfo.InvariantCulture);
        if (PlayersManager.instance != null)
            foreach (var p in PlayersManager.instance.players)
            {
                var pos = p.transform.position;
                sb.Append(CultureInfo.InvariantCulture, $"hole {p.name} {F(pos.X)} {F(pos.Y)} {F(pos.Z)} lv{p.currentLevel} bar{p.currentItemLevel} eaten{p.totalItemsEat}\n");
            }
        foreach (var e in EngineObject.FindObjectsOfType<EatableObject>(true))
        {
            var pos = e.transform.position;
            sb.Append(CultureInfo.InvariantCulture, $"prop {e.name} {F(pos.X)} {F(pos.Y)} {F(pos.Z)} L{e.sceneObject.layer} {(e.isEatemn ? 1 : 0)}\n");
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }
}
