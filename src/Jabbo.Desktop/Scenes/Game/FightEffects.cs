using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine.Presentation;

namespace Jabbo.Desktop.Scenes.Game;

/// <summary>The hit feedback a fighter carries: the impact flash where blows land.</summary>
internal sealed class FightEffects
{
    private readonly Sprite _flash = GameUi.Art("art/ui/flash.png");

    public void AttachTo(Entity fighter)
    {
        var onEnemy = fighter is Enemy;
        // Blows land on the chest, on the side that faces the other fighter.
        var chest = GameLayout.SpriteAboveFeet + new Vector3(onEnemy ? -60 : 60, 60, 0);
        var renderer = GameUi.WorldSprite("Impact Flash", _flash, chest, GameLayout.FlashOrder, fighter.Transform);
        var flash = renderer.GameObject.AddComponent<ImpactFlash>();
        flash.m_renderer = renderer;
        flash.m_onEnemy = onEnemy;
    }
}
