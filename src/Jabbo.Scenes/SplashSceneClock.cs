using System.Diagnostics;
using Jabbo.Engine;

namespace Jabbo.Scenes;

public static partial class SplashScene
{
    /// <summary>
    /// Logs how long after the process started the first frame was drawn, and the first frame of the game scene
    /// (build index 1): the cold-start times that start-up work is judged by.
    /// </summary>
    internal sealed class StartupClock
    {
        private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        private bool _firstFrameLogged;
        private bool _gameFrameLogged;

        public static void Install(GameHost host)
        {
            var clock = new StartupClock();
            // The audio stage follows drawing, so the frame it sees has been drawn.
            host.AddStageHandler(FrameStage.Audio, clock.AfterDraw);
        }

        private void AfterDraw(GameHost host)
        {
            if (!_firstFrameLogged)
            {
                _firstFrameLogged = true;
                Log.Info($"startup: first frame drawn {Elapsed():0} ms after the process started");
            }
            if (!_gameFrameLogged && host.Scenes.ActiveScene.BuildIndex == 1)
            {
                _gameFrameLogged = true;
                Log.Info($"startup: first frame of '{host.Scenes.ActiveScene.Name}' drawn {Elapsed():0} ms after the process started");
            }
        }

        private double Elapsed() => (DateTime.UtcNow - _processStart).TotalMilliseconds;
    }
}
