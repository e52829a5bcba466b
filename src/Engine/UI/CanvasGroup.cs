using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Opacity, interactivity and touch blocking for an element and everything under it. Values multiply
/// (alpha) or combine (both switches must be on) down the tree, unless <see cref="ignoreParentGroups"/>.
/// A group that is not interactable still blocks touches (when <see cref="blocksRaycasts"/>): its
/// controls just do not react, so nothing behind a locked panel is pressed by accident.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    protected internal override void Awake() => UiUtil.Rect(sceneObject);
}
