using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// Tells the player, once per run for each kind, that progress is not being kept (a data folder that refuses
/// writes or is full) or that a damaged save was recovered, on a banner over every screen until it is
/// dismissed. The store keeps trying to save meanwhile; the log has the folder and the reason.
/// Run-wide: the first one created lives for the whole run.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string CannotSave = "Your progress cannot be saved: the game's data folder is read-only or full. It is kept until the game closes.";

    public static SaveNotice? Instance;

    public SceneObject? banner;
    public Text? message;

    private bool _toldSave, _toldLoad;

    // Checked a few times a second, not every frame: the store's state changes only when it saves.
    private float _nextCheck;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref Instance, this)) return;
        if (banner != null) banner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _nextCheck) return;
        _nextCheck = Time.unscaledTime + 0.25f;
        var store = PreferenceStore.current;
        if (!_toldLoad && store.loadProblem != null)
        {
            _toldLoad = true;
            Show(store.loadProblem);
        }
        else if (!_toldSave && store.saveProblem != null)
        {
            _toldSave = true;
            Show(CannotSave);
        }
    }

    /// <summary>The text on show, or null while the banner is hidden.</summary>
    public string? shown => banner != null && banner.activeSelf && message != null ? message.text : null;

    private void Show(string text)
    {
        Log.Info("Told the player: " + text);
        if (message != null) message.text = text;
        if (banner != null) banner.SetActive(true);
    }

    public void Dismiss()
    {
        if (banner != null) banner.SetActive(false);
    }
}
