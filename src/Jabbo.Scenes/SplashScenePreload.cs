using Jabbo.Scenes.Game;
using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Scenes;

public static partial class SplashScene
{
    /// <summary>
    /// Reads the game's configuration on a worker thread while the clip plays and hands it to the host, where the
    /// game scene finds it. Should it not be done in time, the game scene reads it itself.
    /// </summary>
    internal sealed class Preload : Component
    {
        private Task<AssetDatabase>? _loading;

        protected override void Start()
        {
            if (GameHost.Current.GetService<AssetDatabase>() != null) return;
            _loading = Task.Run(() => GameContent.Load());
        }

        protected override void Update()
        {
            if (_loading is not { IsCompleted: true } done) return;
            _loading = null;
            if (done.IsCompletedSuccessfully)
            {
                if (GameHost.Current.GetService<AssetDatabase>() == null) GameContent.Use(GameHost.Current, done.Result);
            }
            else
            {
                // The game cannot be played from bad content; said once, and the run ends before its scene is half built.
                Log.Error($"cannot start the game: {done.Exception?.GetBaseException().Message}");
                GameHost.Current.Quit(exitCode: 1);
            }
        }
    }
}
