using System.Numerics;
using Sinkhole.Engine.Hosting;

namespace Sinkhole.Engine.Input;

/// <summary>
/// Scripted input for a headless host: queue device changes and step frames, as a player's hands would.
/// Methods that end in a step say so; the others only queue for the next frame.
/// </summary>
public sealed class InputDriver
{
    public readonly HeadlessHost host;
    public readonly InputSystem system;

    public InputDriver(HeadlessHost host)
    {
        this.host = host;
        system = host.world.GetSystem<InputSystem>();
    }

    public InputFeed feed => system.feed;

    public void FingerDown(int id, Vector2 position) => feed.TouchDown(id, position);
    public void FingerMove(int id, Vector2 position) => feed.TouchMove(id, position);
    public void FingerUp(int id, Vector2 position) => feed.TouchUp(id, position);

    /// <summary>Touches down at <paramref name="position"/>, steps one frame, lifts and steps another.</summary>
    public void Tap(int id, Vector2 position)
    {
        FingerDown(id, position);
        host.Step();
        FingerUp(id, position);
        host.Step();
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="moveFrames"/> even steps to <paramref name="to"/>
    /// (one frame each), and lifts there unless <paramref name="release"/> is false. Steps every frame.
    /// </summary>
    public void Drag(int id, Vector2 from, Vector2 to, int moveFrames = 10, bool release = true)
    {
        moveFrames = Math.Max(1, moveFrames);
        FingerDown(id, from);
        host.Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            FingerMove(id, Vector2.Lerp(from, to, i / (float)moveFrames));
            host.Step();
        }
        if (!release) return;
        FingerUp(id, to);
        host.Step();
    }

    public void KeyDown(Key key) => feed.KeyDown(key);
    public void KeyUp(Key key) => feed.KeyUp(key);
    public void KeyRepeat(Key key) => feed.KeyRepeat(key);

    /// <summary>Presses and releases a key: down in the next frame, up in the one after (steps both).</summary>
    public void PressKey(Key key)
    {
        feed.KeyDown(key);
        feed.KeyUp(key);
        host.Step(2);
    }

    public void Type(string text) => feed.TypeText(text);

    public void MouseMove(Vector2 position) => feed.MouseMove(position);
    public void MouseDown(MouseButton b = MouseButton.Left) => feed.MouseDown(b);
    public void MouseUp(MouseButton b = MouseButton.Left) => feed.MouseUp(b);

    public void WindowSize(int width, int height) => feed.WindowSize(width, height);
    public void Gamepad(GamepadState state) => feed.Gamepad(state);
}

public static class HeadlessInputExtensions
{
    /// <summary>Scripted input for this host's world.</summary>
    public static InputDriver InputDriver(this HeadlessHost host) => new(host);
}
