/*
 * Answers each press on the attack area with up to four independent effects, skipping those whose
 * field was left null. ShowcaseScene fills the fields after adding the component, and FloatNumber
 * creates a label that destroys itself.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes;

/// <summary>The showcase's attack area: a press takes health off the bar, throws sparks, shakes the camera and floats a number.</summary>
public sealed class ShowcaseStrike : Component, IPointerDownHandler
{
    public Image? Health;
    public ParticleSystem? Sparks;
    public Camera? Camera;
    public RectTransform? Numbers;
    private Tween? _shake;

    public void OnPointerDown(PointerEventData eventData)
    {
        // At a tenth or less the bar refills to 1 instead of dropping below zero; otherwise 1
        // becomes 0.9.
        if (Health != null) Health.FillAmount = Health.FillAmount <= 0.1f ? 1f : Health.FillAmount - 0.1f;
        if (Sparks is { IsActiveAndEnabled: true }) Sparks.Play();
        // A running shake is left to finish, since a new one would start from a displaced camera.
        if (Camera != null && _shake is not { IsActive: true })
            _shake = Camera.Transform.DOShakePosition(0.25f, new Vector3(18, 18, 0));
        if (Numbers != null) FloatNumber(eventData.Position);
    }

    private void FloatNumber(Vector2 at)
    {
        var label = Ui.Create<Label>(Numbers!, "DamageNumber");
        label.RectTransform.Place(Vector2.Zero, at + new Vector2(0, -40), new Vector2(200, 70), pivot: new Vector2(0.5f, 0.5f));
        label.Text = "<b>-10</b>";
        label.FontSize = 56;
        label.Alignment = TextAlignment.Center;
        label.Color = Color.FromBytes(255, 220, 90);
        // Rise and fade both last 0.8 s, so destroying the label when the fade completes does not
        // cut the movement short.
        label.RectTransform.DOAnchorPos(at + new Vector2(0, -180), 0.8f);
        label.DOFade(0, 0.8f).SetEase(Ease.InQuad).OnComplete(() => GameObject.Destroy(label.GameObject));
    }
}
