namespace Jabbo.Analytics;

/// <summary>Base of every analytics event record: the class name is the event name, its public fields the parameters.</summary>
public abstract class analytics_event
{
}
