using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The skin switcher of a hole model: one object per skin index under the hole, exactly one of them active. The
/// player's hole wears the saved selection; a rival's hole wears a skin drawn at random.
/// </summary>
public sealed class SkinsManager : Behaviour
{
    /// <summary>The hole that wears the skins; without it the switcher does nothing at start.</summary>
    public HoleBehaviour? player;

    public List<SceneObject> skins = new();

    /// <summary>Whether this model stands for the player's hole (the lobby's showcase hole has no steering of a match).</summary>
    public bool isPlayersModel;

    /// <summary>The index shown now, -1 before the first.</summary>
    public int current { get; private set; } = -1;

    protected override void Start()
    {
        if (player == null && !isPlayersModel) return;
        bool mine = isPlayersModel || (player != null && player.player != null && player.player.isPlayer);
        if (mine) setSkins(MyGamePrefs.getSelectedPlayer);
        else if (skins.Count > 0) setSkins(new Rng(LookSeed()).NextInt(0, skins.Count));
    }

    /// <summary>
    /// A rival's skin comes from a stream of its own, seeded by the saved progress and the hole's place in the
    /// roster: it changes from match to match, and a replayed match draws the same skins without taking a number
    /// from the match's own random source (which steers the rivals).
    /// </summary>
    private int LookSeed()
    {
        unchecked
        {
            int place = transform.parent != null ? transform.GetSiblingIndex() : 0;
            return MyGamePrefs.getSelectedLevel() * 73856093 ^ MyGamePrefs.getCoins() * 19349663 ^ (place + 1) * 83492791;
        }
    }

    /// <summary>Shows skin <paramref name="index"/>; an index this model has no skin for leaves it as it was.</summary>
    public void setSkins(int index)
    {
        if (index < 0 || index >= skins.Count || skins[index] == null) return;
        for (int i = 0; i < skins.Count; i++)
            if (i != index && skins[i] != null) skins[i].SetActive(false);
        skins[index].SetActive(true);
        current = index;
    }

    /// <summary>
    /// Gives a hole model one skin object per catalog entry, each dressing the model's opening when active, all
    /// inactive until the switcher picks one.
    /// </summary>
    public static SkinsManager Dress(SceneObject model, HoleCutout opening, HoleBehaviour? player, PlayerProfile[] catalog, bool isPlayersModel = false)
    {
        var manager = model.AddComponent<SkinsManager>(m =>
        {
            m.player = player;
            m.isPlayersModel = isPlayersModel;
        });
        var holder = new SceneObject("Skins", model.transform);
        for (int i = 0; i < catalog.Length; i++)
        {
            var skin = new SceneObject("Skin " + i, holder.transform);
            skin.SetActive(false);
            var profile = catalog[i];
            skin.AddComponent<HoleSkinLook>(l =>
            {
                l.opening = opening;
                l.skin = profile;
            });
            manager.skins.Add(skin);
        }
        return manager;
    }
}
