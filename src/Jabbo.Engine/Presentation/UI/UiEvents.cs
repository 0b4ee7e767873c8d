namespace Jabbo.Engine.UI;

/// <summary>Finds the object that handles a kind of UI event and sends it there, each handler guarded.</summary>
public static class UiEvents
{
    /// <summary>The object itself or its nearest ancestor with an enabled component of the handler type.</summary>
    public static GameObject? Handler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool Handles<T>(GameObject target) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends to every enabled handler on the object.</summary>
    public static void Send<T>(GameObject? target, Action<T> send) where T : class
    {
        if (target == null || !Handles<T>(target)) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { send(handler); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.Name}'"); }
        }
    }

    /// <summary>Sends to every enclosing object above <paramref name="from"/> that handles the event.</summary>
    public static void SendToAncestors<T>(GameObject from, Action<T> send) where T : class
    {
        for (var t = from.Transform.Parent; t != null; t = t.Parent)
            Send(t.GameObject, send);
    }
}
