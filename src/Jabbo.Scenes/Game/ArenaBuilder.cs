using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Tweening;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>The stage: background, crowd, ground and overlay of an area, and the camera with its shake and uppercut move.</summary>
internal static class ArenaBuilder
{
    public const string Area = "street";

    /// <summary>
    /// Zoom and lean of the uppercut camera move, in world units. The lean towards the blow stays small enough that
    /// the zoomed view, shaken at its hardest, never leaves the 1080-wide area pictures.
    /// </summary>
    private const float UppercutZoom = 0.88f;
    private static readonly System.Numerics.Vector3 UppercutLean = new(30, -170, 0);

    public static Camera BuildCamera()
    {
        // The uppercut move drives the rig; the shake moves the camera inside it, so the two never fight.
        var rig = new GameObject("Camera Rig");
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(rig.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Ink;
        cameraObject.AddComponent<CameraShake>();
        BuildUppercutMove(rig.Transform, camera);
        return camera;
    }

    /// <summary>The stage's pictures, showing the first area until the area manager puts the current one on.</summary>
    public static void BuildStage(AreaManager areas)
    {
        areas.m_backgroundSprites = [GameUi.WorldSprite("Background", GameUi.Art($"art/areas/{Area}_background.png"), default, GameLayout.BackgroundOrder)];
        areas.m_crowdSprites = [GameUi.WorldSprite("Crowd", GameUi.Art($"art/areas/{Area}_crowd.png"), GameLayout.CrowdCentre, GameLayout.CrowdOrder)];
        areas.m_groundSprites = [GameUi.WorldSprite("Ground", GameUi.Art($"art/areas/{Area}_ground.png"), GameLayout.GroundCentre, GameLayout.GroundOrder)];
        areas.m_overlaySprites = [GameUi.WorldSprite("Gradient", GameUi.Art($"art/areas/{Area}_gradient.png"), default, GameLayout.GradientOrder)];
    }

    /// <summary>The scene's "UppercutCam" tween: a quick push in towards the blow, a hold, and a slower way back.</summary>
    private static void BuildUppercutMove(Transform rig, Camera camera)
    {
        var rest = camera.OrthographicSize;
        Tween.Sequence()
            .Append(rig.DOLocalMove(UppercutLean, 0.12f).SetEase(Ease.OutQuad))
            .Join(Tween.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, rest * UppercutZoom, 0.12f).SetEase(Ease.OutQuad))
            .AppendInterval(0.3f)
            .Append(rig.DOLocalMove(default, 0.4f).SetEase(Ease.InOutQuad))
            .Join(Tween.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, rest, 0.4f).SetEase(Ease.InOutQuad))
            .SetId(Player.UppercutCameraTweenId)
            .SetAutoKill(false)
            .Paused();
    }
}
