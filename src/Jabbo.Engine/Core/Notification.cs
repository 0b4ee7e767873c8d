namespace Jabbo.Engine;

/// <summary>
/// Raises a notification to its subscribers one by one: a subscriber that throws is logged, and neither the
/// other subscribers nor the code that raised it are cut short. Walking the list allocates nothing.
/// </summary>
public static class Notification
{
    public static void Raise(Action? handlers, string name)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, name + " subscriber"); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument, string name)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(argument); }
            catch (Exception e) { Log.Exception(e, name + " subscriber"); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, string name)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(first, second); }
            catch (Exception e) { Log.Exception(e, name + " subscriber"); }
        }
    }
}
