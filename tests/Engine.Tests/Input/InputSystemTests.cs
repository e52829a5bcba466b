/*
 * Checks how raw window events become the per-frame state that the static Input and Screen classes
 * show. A test queues events through the InputDriver and calls host.Step, and only then reads the
 * state; several events queued before one step belong to the same frame. The cases cover touches,
 * keys, mouse, text and gamepad, along with values out of range.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;

namespace Sinkhole.Engine.Tests.Input;

using Input = Sinkhole.Engine.Input.Input;


public class InputSystemTests
{
    /// <summary>
    /// The host has to exist before Input is read, because the static state the tests look at comes
    /// from it.
    /// </summary>
    private static (HeadlessHost host, InputDriver input) NewHost()
    {
        var host = new HeadlessHost();
        return (host, host.InputDriver());
    }

    [Fact]
    public void Finger_GoesThroughBeganStationaryMovedEnded_AcrossFrames()
    {
        var (host, input) = NewHost();
        input.FingerDown(3, new Vector2(100, 200));
        host.Step();
        Assert.Equal(1, Input.touchCount);
        var t = Input.GetTouch(0);
        Assert.Equal((3, TouchPhase.Began, new Vector2(100, 200)), (t.fingerId, t.phase, t.position));

        // A step without events turns Began into Stationary: a finger that is down stays listed
        // until it is lifted.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        input.FingerMove(3, new Vector2(130, 180));
        host.Step();
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        // The delta is measured from the previous frame, (130 - 100, 180 - 200) = (30, -20), while
        // startPosition keeps the point of first contact.
        Assert.Equal(new Vector2(30, -20), t.deltaPosition);
        Assert.Equal(new Vector2(100, 200), t.startPosition);

        input.FingerUp(3, new Vector2(130, 180));
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);

        // The Ended touch is still listed for one frame so that a game can react to it, and is
        // dropped on the next.
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void QuickTap_IsNotLost_WhenDownAndUpArriveBetweenTheSameTwoFrames()
    {
        var (host, input) = NewHost();
        input.FingerDown(1, new Vector2(10, 10));
        input.FingerUp(1, new Vector2(10, 10));
        input.KeyDown(Key.Space);
        input.KeyUp(Key.Space);

        // Both halves of the tap are queued, but this frame shows only the press. The release is
        // held back to the next frame; applied at once, it would hide the tap from code that looks
        // once per frame.
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyUp(Key.Space));

        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));

        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Key_PressedOnlyInItsFirstFrame_AndRepeatIsNotANewPress()
    {
        var (host, input) = NewHost();
        input.KeyDown(Key.A);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.A));

        // The key is already held, so this second down event must not count as a new press.
        input.KeyDown(Key.A); // the host's auto-repeat
        host.Step();
        Assert.True(Input.GetKey(Key.A));
        Assert.False(Input.GetKeyDown(Key.A));
        Assert.True(Input.anyKey);

        input.KeyUp(Key.A);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.False(Input.GetKey(Key.A));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void LeftMouseButton_ActsAsFingerZero_FollowingTheMouse()
    {
        var (host, input) = NewHost();
        // Moves the mouse before pressing, since MouseDown carries no position: the touch has to
        // start where the mouse last was.
        input.MouseMove(new Vector2(50, 60));
        input.MouseDown();
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        var t = Input.GetTouch(0);
        Assert.Equal((Input.MouseFingerId, TouchPhase.Began, new Vector2(50, 60)), (t.fingerId, t.phase, t.position));

        input.MouseMove(new Vector2(80, 60));
        host.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(80, 60)), (Input.GetTouch(0).phase, Input.GetTouch(0).position));

        input.MouseUp();
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));

        // The right button is no finger.
        input.MouseDown(MouseButton.Right);
        // Two steps: the first clears the Ended touch left by the left button, so the count of 0
        // speaks for the right button alone.
        host.Step(2);
        Assert.Equal(0, Input.touchCount);
        Assert.True(Input.GetMouseButton(1));
    }

    [Fact]
    public void TypedText_KeepsPrintableCharacters_ForOneFrameOnly()
    {
        var (host, input) = NewHost();
        // Backspace, return and tab are dropped while the letters around them stay. The second
        // call adds to the same frame's text, giving "abc" + "é!".
        input.Type("ab\b\r\tc");
        input.Type("é!");
        host.Step();
        Assert.Equal("abcé!", Input.inputString);
        host.Step();
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void FingerEvents_ReachListeners_OnDownMoveAndUp()
    {
        var (host, input) = NewHost();
        var seen = new List<string>();
        var sys = host.world.GetSystem<InputSystem>();
        sys.fingerDown += t => seen.Add($"down {t.fingerId}");
        sys.fingerMove += t => seen.Add($"move {t.fingerId}");
        sys.fingerUp += t => seen.Add($"up {t.fingerId}");
        // Drag steps the host itself, so no Step call follows. With moveFrames of 2 it yields one
        // down, two moves and one up.
        input.Drag(7, new Vector2(0, 0), new Vector2(40, 0), moveFrames: 2);
        Assert.Equal(new[] { "down 7", "move 7", "move 7", "up 7" }, seen);
    }

    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void NonFiniteTouchPosition_IsIgnored(float x, float y)
    {
        var (host, input) = NewHost();
        input.FingerDown(1, new Vector2(x, y));
        // One bad coordinate is enough to refuse the whole touch, even though the other is a
        // usable number.
        host.Step();
        Assert.Equal(0, Input.touchCount);

        input.FingerDown(2, new Vector2(5, 5));
        host.Step();
        input.FingerMove(2, new Vector2(x, y));
        host.Step();
        // A bad move leaves the finger down at its last good position, so NaN or infinity never
        // gets into game arithmetic.
        Assert.Equal(new Vector2(5, 5), Input.GetTouch(0).position);
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 300, 1, 300)]
    [InlineData(1280, 720, 1280, 720)]
    public void WindowSize_IsKeptAtLeastOnePixel(int w, int h, int expectW, int expectH)
    {
        var (host, input) = NewHost();
        // Each side is raised to 1 separately, so -5 × 300 becomes 1 × 300. With no side at 0,
        // dividing by the width or height stays possible.
        input.WindowSize(w, h);
        host.Step();
        Assert.Equal((expectW, expectH), (Screen.width, Screen.height));
    }

    [Fact]
    public void Gamepad_ReportsPressesAndClampsAbsurdSticks()
    {
        var (host, input) = NewHost();
        // One value for each kind of bad input: a NaN stick becomes zero, sticks are limited to -1
        // to 1, so (3, -7) gives (1, -1), and triggers to 0 to 1, so 2 and -1 give 1 and 0.
        input.Gamepad(new GamepadState(true, new Vector2(float.NaN, 0), new Vector2(3f, -7f), 2f, -1f, GamepadState.Mask(GamepadButton.A)));
        host.Step();
        var pad = Input.gamepad;
        Assert.Equal(Vector2.Zero, pad.leftStick);
        Assert.Equal(new Vector2(1f, -1f), pad.rightStick);
        Assert.Equal((1f, 0f), (pad.leftTrigger, pad.rightTrigger));
        Assert.True(Input.GetButtonDown(GamepadButton.A));

        // The same button is still in the mask, so it counts as held but not as newly pressed; a
        // press is a change from the frame before.
        input.Gamepad(new GamepadState(true, default, default, 0, 0, GamepadState.Mask(GamepadButton.A)));
        host.Step();
        Assert.True(Input.GetButton(GamepadButton.A));
        Assert.False(Input.GetButtonDown(GamepadButton.A));

        // Unplugging while A is held must report its release, or the game would see the button
        // stuck down.
        input.Gamepad(GamepadState.Disconnected);
        host.Step();
        Assert.True(Input.GetButtonUp(GamepadButton.A));
    }

    /// <summary>
    /// Arrow keys and letters feed the same axis. Left and right held together cancel out to 0,
    /// even when one is an arrow and the other a letter.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.RightArrow }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.LeftArrow, Key.D }, 0f)]
    public void HorizontalAxis_ComesFromArrowsAndLetters(Key[] held, float expected)
    {
        var (host, input) = NewHost();
        foreach (var k in held) input.KeyDown(k);
        host.Step();
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void GetTouch_OutOfRange_NamesHowManyFingersAreDown()
    {
        var (host, _) = NewHost();
        host.Step();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        // The message has to give the number of touches, so that a caller who skipped the
        // touchCount check can see what went wrong.
        Assert.Contains("0 fingers", e.Message);
    }
}
