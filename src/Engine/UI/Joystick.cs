using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

// The input facade shares its folder's name; inside the engine the bare name would mean the namespace.
using Input = Sinkhole.Engine.Input.Input;

public enum JoystickMode : byte
{
    /// <summary>The stick stays where it was placed; a press must land on the joystick's area.</summary>
    Fixed,
    /// <summary>The stick jumps to where the finger touches its area, and is pulled along when the finger goes past its edge.</summary>
    Dynamic,
}

/// <summary>
/// An on-screen stick driven by one finger. The joystick's own rectangle is the touch area; the
/// <see cref="background"/> is the stick's base and the <see cref="handle"/> its knob. The axes run
/// −1..1 (right and up positive) as the finger's offset from the base's centre over the base's
/// radius (times <see cref="handleRange"/>); an offset shorter than <see cref="deadZone"/> of the
/// radius reads as zero. The finger is followed every frame from the input snapshot, so the smallest
/// movement counts, and letting go returns both axes to zero.
/// </summary>
public sealed class Joystick : Selectable
{
    public RectTransform? background;
    public RectTransform? handle;
    public JoystickMode mode = JoystickMode.Fixed;
    [SerializeField] private float _deadZone = 0.1f;
    public float handleRange = 1f;
    /// <summary>In dynamic mode, hide the stick while no finger holds it.</summary>
    public bool hideWhenIdle;

    [NonSerialized] private int _finger = int.MinValue;
    [NonSerialized] private Vector2 _input;
    [NonSerialized] private Vector2 _restPosition;
    [NonSerialized] private bool _restKnown;

    public float deadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _deadZone;
    }

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;
    public bool isHeld => _finger != int.MinValue;

    protected internal override void Awake()
    {
        base.Awake();
        if (background != null) { _restPosition = background.anchoredPosition; _restKnown = true; }
        if (hideWhenIdle && mode == JoystickMode.Dynamic && background != null) background.sceneObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || isHeld || background == null) return;
        _finger = e.pointerId;
        if (mode == JoystickMode.Dynamic)
        {
            if (background.parent is RectTransform bp && bp.ScreenToLocal(e.position, out var local))
                MoveBackgroundCentreTo(local);
            background.sceneObject.SetActive(true);
        }
        Follow(e.position);
    }

    /// <summary>Arrows, WASD and a gamepad's left stick drive the stick too while no finger holds it.</summary>
    public bool keysAndPad = true;

    protected internal override void Update()
    {
        if (!isHeld)
        {
            if (keysAndPad) FollowKeysAndPad();
            return;
        }
        var input = world.GetSystem<InputSystem>();
        if (!input.TryGetTouch(_finger, out var t) || t.phase is TouchPhase.Ended or TouchPhase.Canceled || !IsInteractable())
        {
            Release();
            return;
        }
        Follow(t.position);
    }

    private void FollowKeysAndPad()
    {
        var v = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        float mag = v.Length();
        if (mag > 1f) v /= mag;
        _input = mag < _deadZone || !IsInteractable() ? Vector2.Zero : v;
        if (handle != null && background != null)
            handle.anchoredPosition = _input * background.rect.size * 0.5f * MathF.Max(0.01f, handleRange);
    }

    private void Follow(Vector2 screen)
    {
        if (background == null || !background.ScreenToLocal(screen, out var local)) return;
        var r = background.rect;
        var radius = r.size * 0.5f * MathF.Max(0.01f, handleRange);
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var offset = (local - r.center) / radius;
        float mag = offset.Length();
        if (mode == JoystickMode.Dynamic && mag > 1f && background.parent is RectTransform bp && bp.ScreenToLocal(screen, out var inParent))
        {
            // Drag the base along so the finger stays on its rim.
            var dir = offset / mag;
            var rimInParent = inParent - Vector2.Transform(dir * radius, Matrix3x2.CreateRotation(background.zRotation));
            MoveBackgroundCentreTo(rimInParent);
        }
        if (mag > 1f) offset /= mag;
        _input = mag < _deadZone ? Vector2.Zero : offset;
        if (handle != null) handle.anchoredPosition = offset * radius;
    }

    private void MoveBackgroundCentreTo(Vector2 pointInParent)
    {
        var bg = background!;
        var current = Vector2.Transform(bg.rect.center, bg.localMatrix);
        bg.anchoredPosition += pointInParent - current;
    }

    private void Release()
    {
        _finger = int.MinValue;
        _input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (background != null && mode == JoystickMode.Dynamic)
        {
            if (_restKnown) background.anchoredPosition = _restPosition;
            if (hideWhenIdle) background.sceneObject.SetActive(false);
        }
    }
}
