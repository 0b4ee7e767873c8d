using Jabbo.Engine;

namespace Jabbo.Combat;

/// <summary>
/// A pool of bodies that knocked-out enemies leave in the crowd. It starts with 20, grows by 5 when all are in use,
/// and frees them only when an area is applied; bodies are never destroyed during a run.
/// </summary>
public class BodyManager : Component
{
    private const int InitialBodies = 20;
    private const int GrowBy = 5;

    /// <summary>Template of a body; keep it inactive so making copies triggers no spin.</summary>
    public EnemyBody? m_bodyTemplate;
    public Transform? m_minPosition;
    public Transform? m_maxPosition;
    public List<EnemyBody> m_bodies = new();
    public EnemyBody? m_tempBody;

    /// <summary>The scene's body manager, looked up on first use and remembered.</summary>
    public static BodyManager? Instance => HostSingleton<BodyManager>.Instance;

    protected override void Start() => CreateBodies(InitialBodies);

    /// <summary>Throws a body with the uppercut sprite of the stats' current look somewhere along the landing line.</summary>
    public void SpawnBody(EntityStats stats)
    {
        var t = Math.Clamp(GameHost.Current.Random.Value, 0f, 1f);
        m_tempBody = GetInactiveBody();
        if (m_tempBody == null) return;
        if (m_minPosition != null && m_maxPosition != null)
            m_tempBody.Transform.Position = m_minPosition.Position + (m_maxPosition.Position - m_minPosition.Position) * t;
        m_tempBody.SetBodyActive(stats.SpriteVisuals?.m_uppercutSprite);
    }

    public void ResetBodies()
    {
        foreach (var body in m_bodies)
            if (body.m_isActive) body.SetBodyInactive();
    }

    /// <summary>The first free body; when none is free, five more are made and the second new one is handed out.</summary>
    public EnemyBody? GetInactiveBody()
    {
        foreach (var body in m_bodies)
            if (!body.m_isActive) return body;
        CreateBodies(GrowBy);
        return m_bodies.Count >= 4 ? m_bodies[^4] : null;
    }

    private void CreateBodies(int count)
    {
        if (m_bodyTemplate == null)
        {
            Log.Error($"{Name}: no body template, no bodies made");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var body = GameObject.Instantiate(m_bodyTemplate, Transform);
            body.GameObject.SetActive(false);
            body.m_isActive = false;
            m_bodies.Add(body);
        }
    }
}
