using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// Puts its panel on the back key while it is shown. The key presses <see cref="backButton"/> when one is set
/// (so the panel closes exactly as its own close control closes it), hides the panel when none is, and does
/// nothing while the panel is up when <see cref="mustAnswer"/> is set.
/// </summary>
public sealed class BackPanel : Behaviour
{
    public Button? backButton;
    public bool mustAnswer;

    protected override void OnEnable() => BackStack.Push(sceneObject, Back());

    protected override void OnDisable() => BackStack.Pop(sceneObject);

    // The press of the back button, made once per button: the panel opens again and again in play.
    private Action? _press;
    private Button? _pressOf;

    private Action? Back()
    {
        if (mustAnswer) return BackStack.Hold;
        if (backButton == null) return null;
        if (_press == null || !ReferenceEquals(_pressOf, backButton))
        {
            var button = backButton;
            _press = () => button.Press();
            _pressOf = button;
        }
        return _press;
    }
}
