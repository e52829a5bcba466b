using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// One prop group on the objectives panel: its icon and how many of its props are still to be swallowed.
/// A finished group shrinks away and is hidden for the rest of the match.
/// </summary>
public sealed class EatableButtonBehaviour : Behaviour
{
    /// <summary>Game seconds a finished button waits before it shrinks.</summary>
    public const float ShrinkDelay = 0.5f;

    /// <summary>Game seconds the shrink takes.</summary>
    public const float ShrinkDuration = 0.7f;

    public Image? itemImage;
    public Text? totalItemText;
    public AllHoleLevelData? allHoleLevelData;
    public int totalEatCount;
    public int currentEatCount;
    public bool isComplete;
    public Image? buttonImage;
    public Transform? parentLayout;

    protected override void Start()
    {
        buttonImage = GetComponent<Image>();
        parentLayout = transform.parent;
    }

    public void setData(AllHoleLevelData data, int totalItem)
    {
        allHoleLevelData = data;
        if (itemImage != null)
        {
            // The icon is drawn from the group's model by the host, a frame or two later; bind it by name.
            var binder = itemImage.GetComponent<SpriteByName>() ?? itemImage.sceneObject.AddComponent<SpriteByName>();
            binder.spriteName = data.itemSprite;
            binder.enabled = true;
        }
        totalEatCount = totalItem;
        currentEatCount = 0;
        isComplete = false;
        _hide ??= Hide;
        var image = buttonImage ?? GetComponent<Image>();
        if (image != null)
        {
            image.transform.DOKill();
            image.transform.localScale = System.Numerics.Vector3.One;
        }
        Refresh();
    }

    public void addItemEat(int val)
    {
        currentEatCount += val;
        Refresh();
    }

    // Made when the button is set up, not when its group is finished in play.
    private Action? _hide;

    private void Hide() => sceneObject.SetActive(false);

    private void Refresh()
    {
        if (currentEatCount < totalEatCount)
        {
            // Written from characters: the count changes with every prop eaten (the label makes its string when drawn).
            Span<char> digits = stackalloc char[12];
            if (totalItemText != null && (totalEatCount - currentEatCount).TryFormat(digits, out int n, default, CultureInfo.InvariantCulture))
                totalItemText.SetText(digits[..n]);
            return;
        }
        // A swallow past the end (a prop counted twice by the scene) must not restart the shrink.
        if (isComplete) return;
        isComplete = true;
        if (totalItemText != null) totalItemText.SetText("0");
        var image = buttonImage ?? GetComponent<Image>();
        if (image == null)
        {
            Invoke(_hide ??= Hide, ShrinkDelay + ShrinkDuration);
            return;
        }
        image.transform.DOScale(0f, ShrinkDuration).SetDelay(ShrinkDelay).SetEase(Ease.InBack).SetRecyclable()
            .OnComplete(_hide ??= Hide);
    }
}
