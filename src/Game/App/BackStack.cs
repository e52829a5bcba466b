using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// The back key (Esc): it closes the panel opened last, and with no panel open it does what the scene says (the
/// lobby's main screen asks to quit, a match opens its pause menu). Panels join while they are shown, through a
/// <see cref="BackPanel"/> or <see cref="Push"/>; a panel that must be answered joins without a way back and so
/// holds the key while it is up. Run-wide: the first one created lives for the whole run.
/// </summary>
public sealed class BackStack : Behaviour
{
    public static BackStack? Instance;

    // Panels open and close all through a match (the break, the end boards): room for a deep stack from the start.
    private readonly List<(SceneObject panel, Action? onBack)> _panels = new(16);
    private readonly List<(Behaviour owner, Action onBack)> _fallbacks = new();

    protected override void Awake() => RunWide.Claim(ref Instance, this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A panel just shown: the back key now runs <paramref name="onBack"/> (hides the panel when null; pass
    /// <see cref="Hold"/> for a panel that must be answered). It leaves when hidden or destroyed.
    /// </summary>
    public static void Push(SceneObject panel, Action? onBack = null)
    {
        if (Instance == null || panel == null) return;
        Instance.Remove(panel);
        Instance._panels.Add((panel, onBack));
    }

    /// <summary>The way back of a panel that must be answered: the key does nothing while it is up.</summary>
    public static readonly Action Hold = static () => { };

    public static void Pop(SceneObject panel)
    {
        if (Instance != null && panel != null) Instance.Remove(panel);
    }

    /// <summary>What the back key does while no panel is open; the owner's scene ends it by ending the owner.</summary>
    public static void SetFallback(Behaviour owner, Action onBack)
    {
        if (Instance == null || owner == null || onBack == null) return;
        Instance._fallbacks.RemoveAll(f => f.owner == owner);
        Instance._fallbacks.Add((owner, onBack));
    }

    public static void ClearFallback(Behaviour owner)
    {
        if (Instance != null) Instance._fallbacks.RemoveAll(f => f.owner == owner);
    }

    /// <summary>How many panels the key would close, one after another.</summary>
    public int openPanels
    {
        get
        {
            Prune();
            return _panels.Count;
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // A text field being typed in takes Esc for itself (it cancels the edit).
        if (EventSystem.current.currentSelected is InputField { isFocused: true }) return;
        GoBack();
    }

    /// <summary>Does what the back key does; false when nothing took it (mid-load, or nothing to go back from).</summary>
    public bool GoBack()
    {
        if (SceneLoader.Instance != null && SceneLoader.Instance.isLoading) return false;
        Prune();
        if (_panels.Count > 0)
        {
            var (panel, onBack) = _panels[^1];
            Log.Info($"Back key: '{panel.name}'.");
            if (onBack == null)
            {
                _panels.RemoveAt(_panels.Count - 1);
                panel.SetActive(false);
            }
            else onBack();
            return true;
        }
        for (int i = _fallbacks.Count - 1; i >= 0; i--)
        {
            var (owner, onBack) = _fallbacks[i];
            if (owner == null) continue;
            if (!owner.isActiveAndEnabled) continue;
            Log.Info($"Back key: '{owner.name}' takes it with no panel open.");
            onBack();
            return true;
        }
        return false;
    }

    // A panel hidden or destroyed by other means has left; so has a fallback whose owner is gone.
    private void Prune()
    {
        _panels.RemoveAll(p => p.panel == null || !p.panel.activeInHierarchy);
        _fallbacks.RemoveAll(f => f.owner == null);
    }

    // A loop rather than RemoveAll with a lambda, which would capture the panel: panels come and go in play.
    private void Remove(SceneObject panel)
    {
        for (int i = _panels.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_panels[i].panel, panel)) _panels.RemoveAt(i);
    }
}
