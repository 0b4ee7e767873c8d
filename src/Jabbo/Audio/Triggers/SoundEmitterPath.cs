using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>Keeps a child sound trigger on a path of waypoints at the point nearest the listener, e.g. along a river.</summary>
public class SoundEmitterPath : Component
{
    public Vector3[] Waypoints = [];
    /// <summary>Draws the path as a loop in editing tools; the placement ignores it.</summary>
    public bool JoinWaypointEnds;
    private Transform? m_listener;
    private SoundCueTrigger? m_trigger;
    private Vector3[] m_sortedWaypoints = [];
    private Vector3 _listenerPosition;
    // Made in Awake, so that a copied object sorts by its own listener position, not by the template's.
    private Comparison<Vector3> _byDistance = null!;

    protected override void Awake()
    {
        m_listener = GameObject.FindObjectOfType<AudioListener>()?.Transform;
        m_trigger = GameObject.GetComponentInChildren<SoundCueTrigger>(includeInactive: true);
        m_sortedWaypoints = (Vector3[])Waypoints.Clone();
        _byDistance = (a, b) => Vector3.DistanceSquared(a, _listenerPosition).CompareTo(Vector3.DistanceSquared(b, _listenerPosition));
    }

    protected override void Update()
    {
        if (m_sortedWaypoints.Length == 0 || m_listener == null || m_trigger == null) return;
        _listenerPosition = m_listener.Position;
        Array.Sort(m_sortedWaypoints, _byDistance);
        m_trigger.Transform.Position = m_sortedWaypoints.Length == 1
            ? m_sortedWaypoints[0]
            : ClosestPointOnSegment(m_sortedWaypoints[0], m_sortedWaypoints[1], _listenerPosition);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var length = Vector3.Distance(a, b);
        var direction = length < 0.00001f ? Vector3.Zero : (b - a) / length;
        var t = Vector3.Dot(point - a, direction);
        if (t <= 0f) return a;
        if (t >= length) return b;
        return a + direction * t;
    }
}
