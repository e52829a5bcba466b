using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// The objectives panel: one button per prop group of the loaded level, counting down as any hole swallows
/// the group's props; when every shown group is finished it opens the level-complete panel.
/// </summary>
public sealed class PlayerEatmanager : Behaviour
{
    public static PlayerEatmanager? instance;

    public EatableButtonBehaviour[] eatableButtonBehaviours = Array.Empty<EatableButtonBehaviour>();
    public LayoutGroup? layoutGroup;

    /// <summary>The panel has its buttons set up for the level.</summary>
    public bool isSetUp { get; private set; }

    // Swallows credited before the panel was set up (a hole can reach a prop in the first moments);
    // they are counted in when the buttons get their groups, so such a group can still finish.
    private readonly Dictionary<AllHoleLevelData, int> _early = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(SetUp());

    private IEnumerator SetUp()
    {
        yield return Wait.Frame;
        yield return Wait.Until(() => GameplayManager.instance != null && world.scenes.IsLoaded(GameplayManager.instance.LevelSceneName) && LevelBehaviour.instance != null);
        yield return Wait.Seconds(0.1f);
        foreach (var button in eatableButtonBehaviours)
            if (button != null) button.sceneObject.SetActive(false);
        var level = LevelBehaviour.instance;
        var groups = level != null ? level.eatableObjectsParent : Array.Empty<AllHoleLevelData>();
        if (groups.Length > eatableButtonBehaviours.Length)
            Log.Error($"The objectives panel has {eatableButtonBehaviours.Length} buttons for {groups.Length} prop groups; the rest are not shown.");
        for (int i = 0; i < groups.Length && i < eatableButtonBehaviours.Length; i++)
        {
            var button = eatableButtonBehaviours[i];
            var group = groups[i];
            if (button == null || group == null) continue;
            button.sceneObject.SetActive(true);
            button.setData(group, group.eatables.Length);
        }
        isSetUp = true;
        foreach (var (group, count) in _early)
        {
            var button = ButtonOf(group);
            if (button != null) button.addItemEat(count);
        }
        _early.Clear();
        CheckComplete();
    }

    /// <summary>
    /// Writes the icons of the level's prop groups into <paramref name="into"/>, once each, as the buttons show them
    /// now (the host draws them a moment after the level loads), and says how many: the final ranking's pictures.
    /// Room for one a button is enough.
    /// </summary>
    public int GroupPictures(Sprite[] into)
    {
        int n = 0;
        foreach (var button in eatableButtonBehaviours)
        {
            // Only buttons that were given a group: the spare ones hold the placeholder disc.
            var sprite = button != null && button.allHoleLevelData != null && button.itemImage != null ? button.itemImage.sprite : null;
            if (sprite == null || n == into.Length || Array.IndexOf(into, sprite, 0, n) >= 0) continue;
            into[n++] = sprite;
        }
        return n;
    }

    private int ShownGroupCount
    {
        get
        {
            var level = LevelBehaviour.instance;
            int groups = level != null ? level.eatableObjectsParent.Length : 0;
            return Math.Min(groups, eatableButtonBehaviours.Length);
        }
    }

    private EatableButtonBehaviour? ButtonOf(AllHoleLevelData group)
    {
        int n = ShownGroupCount;
        for (int i = 0; i < n; i++)
        {
            var button = eatableButtonBehaviours[i];
            if (button != null && button.allHoleLevelData == group) return button;
        }
        return null;
    }

    /// <summary>One prop of <paramref name="data"/> was swallowed, by whichever hole.</summary>
    public void updateEatData(AllHoleLevelData? data)
    {
        if (data != null)
        {
            if (!isSetUp) _early[data] = _early.TryGetValue(data, out var n) ? n + 1 : 1;
            else ButtonOf(data)?.addItemEat(1);
        }
        CheckComplete();
    }

    private void CheckComplete()
    {
        int active = 0;
        foreach (var button in eatableButtonBehaviours)
        {
            if (button == null || !button.sceneObject.activeInHierarchy) continue;
            if (!button.isComplete) return;
            active++;
        }
        if (active == 0) return;
        var director = GameplayManager.instance;
        // A prop still falling when the match was lost does not turn the loss into a win.
        if (director != null && director.isFail) return;
        if (director != null)
        {
            // Already won (the ranking or the level-complete panel is up): a later swallow opens nothing again.
            if (director.isWon) return;
            director.ShowLevelWon();
            return;
        }
        var hud = GameplayUiManager.instance;
        if (hud != null && hud.compPanel != null) hud.compPanel.SetActive(true);
    }
}
