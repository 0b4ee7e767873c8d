/*
 * Loads the game scene over a running one and checks that the managers found afterwards are single
 * and belong to the new scene. It then waits for the enemy to lose health, which shows that input
 * still reaches the new fight.
 */
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Progression;
using Jabbo.Scenes;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The game scene loaded a second time, as a restart or a return from another scene does.</summary>
public sealed class SceneReloadTests
{
    [Fact]
    public void A_second_load_gives_one_working_set_of_managers_from_the_new_scene()
    {
        // The reload comes after about 0.3 s, before the first strike at 0.5 s, so the strikes go
        // to the second scene.
        using var game = new GameSceneFixture("0.5 every 0.2 until 30 key SPACE");
        game.RunFor(0.3f);
        game.Host.Scenes.LoadImmediately(GameScene.Name);
        game.Host.Step(GameSceneFixture.Frame);

        var scene = game.Host.Scenes.ActiveScene;
        AssertOneInScene<SettingsMenu>(scene);
        AssertOneInScene<AttackManager>(scene);
        AssertOneInScene<RecoveryManager>(scene);
        AssertOneInScene<CurrencyManager>(scene);
        AssertOneInScene<TurnTimeCycleManager>(scene);
        AssertOneInScene<AreaManager>(scene);
        AssertOneInScene<AudioManager>(scene);
        Assert.Same(GameObject.FindObjectOfType<SettingsMenu>(), SettingsMenu.Instance);
        Assert.Same(GameObject.FindObjectOfType<AttackManager>(), AttackManager.Instance);

        // The new fight answers the strikes.
        var enemy = Enemy.Instance!;
        var health = enemy.CurrentHealth;
        // A knockout may replace the lost health before it is seen, so a raised level counts as an
        // answer too.
        Assert.True(game.RunUntil(() => enemy.CurrentHealth < health || enemy.CurrentLevel > 1, 5f));
    }

    private static void AssertOneInScene<T>(Scene scene) where T : Component
    {
        // Inactive objects are included, so a disabled leftover from the first scene also counts
        // as a duplicate.
        var live = GameObject.FindObjectsOfType<T>(includeInactive: true);
        Assert.True(live.Count == 1, $"{live.Count} {typeof(T).Name}");
        Assert.Same(scene, live[0].GameObject.Scene);
    }
}
