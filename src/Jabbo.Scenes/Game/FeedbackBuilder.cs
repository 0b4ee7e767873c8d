/*
 * Assembles the knocked-out body pool: a manager on a parent object, two markers that bound the
 * landing line, and one hidden template body wired to its sprite, physics and spinner. Everything
 * is linked by hand before the pool is returned, and the caller has to switch the pool on
 * afterwards.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Physics;

namespace Jabbo.Scenes.Game;

/// <summary>The pool of knocked-out bodies that land among the crowd.</summary>
internal static class FeedbackBuilder
{
    private const float BodyScale = 0.42f;

    /// <summary>The body manager, inactive until the scene is wired; its bodies spin slowly to rest.</summary>
    public static BodyManager BodyPool(AssetDatabase assets)
    {
        var pool = new GameObject("Bodies");
        // Switched off before the manager is added, so it cannot wake while its markers and
        // template are still unset.
        pool.SetActive(false);
        var manager = pool.AddComponent<BodyManager>();
        manager.m_minPosition = Marker("Body Line Left", GameLayout.BodyLineLeft, pool.Transform);
        manager.m_maxPosition = Marker("Body Line Right", GameLayout.BodyLineRight, pool.Transform);

        var template = GameUi.WorldSprite("Body", null, default, GameLayout.BodyOrder, pool.Transform);
        // The template has its own switch, so activating the pool does not make it appear.
        template.GameObject.SetActive(false);
        template.Transform.LocalScale = new Vector3(BodyScale, BodyScale, 1);
        template.Color = new Engine.Color(0.8f, 0.78f, 0.85f);
        var rigidbody = template.GameObject.AddComponent<Rigidbody2D>();
        // Drag wears the spin down over time; at zero it would not slow a body.
        rigidbody.AngularDrag = 1.5f;
        var spinner = template.GameObject.AddComponent<RigidbodySpinner2D>();
        spinner.m_rigidbody2D = rigidbody;
        spinner.m_spinSpeed = new Vector2(-400, 400);
        var body = template.GameObject.AddComponent<EnemyBody>();
        body.m_spriteRenderer = template;
        body.m_spinner = spinner;
        manager.m_bodyTemplate = body;
        return manager;
    }

    /// <summary>
    /// The position is local to the parent, so moving the pool moves the landing line with it.
    /// </summary>
    private static Transform Marker(string name, Vector3 position, Transform parent)
    {
        var marker = new GameObject(name);
        marker.Transform.SetParent(parent);
        marker.Transform.LocalPosition = position;
        return marker.Transform;
    }
}
