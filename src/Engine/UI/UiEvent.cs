using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a click, a value change). Serializable with a private list,
/// so an Instantiated copy of a control gets its own, empty list. A listener that throws is reported
/// and the others still run.
/// </summary>
[Serializable]
public class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UiEventErrors.Report(e); }
        }
    }
}

/// <summary>A list of listeners that receive a value (the new text, value or state).</summary>
[Serializable]
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiEventErrors.Report(e); }
        }
    }
}

internal static class UiEventErrors
{
    public static void Report(Exception e)
    {
        if (World.CurrentOrNull is { } w) w.ReportException(e, "UI event listener");
        else Log.Exception(e, "UI event listener");
    }
}
