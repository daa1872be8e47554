/*
 * Keeps listeners per event name and calls them synchronously, in the order added; the table is
 * made by the first add, and null means no listeners.
 */
namespace Quillaby.Engine;

/// <summary>What a listener receives.</summary>
public sealed record EventData(string Type, SceneObject Target, object? Data = null);

/// <summary>Listeners by event name on one object; display objects and buttons build on it.</summary>
public class EventDispatcher : Component
{
    private Dictionary<string, List<Action<EventData>>>? _listeners;

    public void AddEventListener(string type, Action<EventData> listener)
    {
        _listeners ??= new();
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = new();
        // Delegates are equal when target and method match, so adding the same method twice still
        // gives one call.
        if (!list.Contains(listener)) list.Add(listener);
    }

    public void RemoveEventListener(string type, Action<EventData> listener)
    {
        if (_listeners != null && _listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    public bool HasEventListener(string type) => _listeners != null && _listeners.TryGetValue(type, out var l) && l.Count > 0;

    public void DispatchEvent(string type, object? data = null)
    {
        if (_listeners == null || !_listeners.TryGetValue(type, out var list) || list.Count == 0) return;
        var e = new EventData(type, gameObject, data);
        // Looping over a copy lets a listener add or remove others mid-dispatch; one removed then
        // is still called this round.
        foreach (var l in list.ToArray()) l(e);
    }

    public void RemoveAllListeners() => _listeners = null;
}
