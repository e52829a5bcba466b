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
    // Listeners added or removed while the event runs go to a fresh copy of the list, so the running call goes on
    // over the listeners it started with; the usual call copies nothing (a slider moves with every prop eaten).
    private List<Action> _listeners = new();
    private int _invoking;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Writable().Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Contains(listener)) Writable().Remove(listener);
    }

    public void RemoveAllListeners()
    {
        if (_invoking > 0) _listeners = new();
        else _listeners.Clear();
    }

    public void Invoke()
    {
        var listeners = _listeners;
        if (listeners.Count == 0) return;
        _invoking++;
        try
        {
            foreach (var l in listeners)
            {
                try { l(); }
                catch (Exception e) { UiEventErrors.Report(e); }
            }
        }
        finally { _invoking--; }
    }

    private List<Action> Writable()
    {
        if (_invoking > 0) _listeners = new List<Action>(_listeners);
        return _listeners;
    }
}

/// <summary>A list of listeners that receive a value (the new text, value or state).</summary>
[Serializable]
public class UiEvent<T>
{
    // Listeners added or removed while the event runs go to a fresh copy of the list, so the running call goes on
    // over the listeners it started with; the usual call copies nothing (a slider moves with every prop eaten).
    private List<Action<T>> _listeners = new();
    private int _invoking;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Writable().Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Contains(listener)) Writable().Remove(listener);
    }

    public void RemoveAllListeners()
    {
        if (_invoking > 0) _listeners = new();
        else _listeners.Clear();
    }

    public void Invoke(T value)
    {
        var listeners = _listeners;
        if (listeners.Count == 0) return;
        _invoking++;
        try
        {
            foreach (var l in listeners)
            {
                try { l(value); }
                catch (Exception e) { UiEventErrors.Report(e); }
            }
        }
        finally { _invoking--; }
    }

    private List<Action<T>> Writable()
    {
        if (_invoking > 0) _listeners = new List<Action<T>>(_listeners);
        return _listeners;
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
