using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Operates the user interface of a headless host the way a player's finger would: real pointer
/// events at an element's centre, through the routing, so panels in front block them. Uses the
/// thread's <see cref="HeadlessHost.Current"/> unless a host is given.
/// </summary>
public static class UiTestDriver
{
    /// <summary>A finger id no real device uses.</summary>
    public const int FingerId = 9001;

    private static HeadlessHost HostOr(HeadlessHost? host)
        => host ?? HeadlessHost.Current ?? throw new InvalidOperationException("No headless host on this thread; pass one.");

    /// <summary>The active object at a path ("Canvas/Panel/Button"); fails with the path when there is none.</summary>
    public static SceneObject Find(string path, HeadlessHost? host = null)
    {
        var h = HostOr(host);
        return h.world.Find(path) ?? throw new InvalidOperationException(
            h.world.Find(path, includeInactive: true) != null
                ? $"'{path}' exists but is inactive, so it cannot be pressed."
                : $"No object at '{path}'.");
    }

    /// <summary>Where a finger would touch the element: its centre in window pixels (after layout).</summary>
    public static Vector2 CenterOf(SceneObject target, HeadlessHost? host = null)
    {
        HostOr(host).world.GetSystem<UiSystem>().UpdateLayout();
        if (target.transform is not RectTransform rt || !rt.TryGetScreenMatrix(out _))
            throw new InvalidOperationException($"'{target.name}' is not a user-interface element under a canvas.");
        return rt.screenCenter;
    }

    /// <summary>
    /// Taps the element's centre: finger down, one frame, finger up, one frame. Returns whether the
    /// touch landed on the element (or something inside it) rather than on something in front.
    /// </summary>
    public static bool Click(SceneObject target, HeadlessHost? host = null)
    {
        var h = HostOr(host);
        if (!target.activeInHierarchy) throw new InvalidOperationException($"'{target.name}' is inactive, so it cannot be pressed.");
        var at = CenterOf(target, h);
        bool onTarget = Lands(target, at, h);
        h.InputDriver().Tap(FingerId, at);
        return onTarget;
    }

    public static bool Click(string path, HeadlessHost? host = null) => Click(Find(path, host), host);

    /// <summary>Whether a touch at the point would land on the element or inside it.</summary>
    public static bool Lands(SceneObject target, Vector2 at, HeadlessHost? host = null)
    {
        var hit = HostOr(host).world.GetSystem<UiSystem>().Raycast(at);
        return hit != null && hit.transform.IsChildOf(target.transform);
    }

    /// <summary>Presses the element's centre, moves by <paramref name="delta"/> window pixels over some frames, lifts.</summary>
    public static void Drag(SceneObject target, Vector2 delta, int frames = 10, HeadlessHost? host = null, bool release = true)
    {
        var h = HostOr(host);
        var from = CenterOf(target, h);
        h.InputDriver().Drag(FingerId, from, from + delta, frames, release);
    }

    /// <summary>Taps an input field to focus it, types the text, and steps a frame.</summary>
    public static void Type(SceneObject field, string text, HeadlessHost? host = null)
    {
        var h = HostOr(host);
        if (!ReferenceEquals(h.world.GetSystem<EventSystem>().currentSelected?.sceneObject, field)) Click(field, h);
        h.InputDriver().Type(text);
        h.Step();
    }
}
