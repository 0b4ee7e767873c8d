using System.Numerics;
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;
using Jabbo.Tests.Account;
using Jabbo.Tests.Analytics;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.AccountScreens;

/// <summary>
/// The account overlay in a headless game whose hosted services answer from a scripted server, with typing,
/// keys and taps fed a frame at a time, and every analytics event kept.
/// </summary>
internal sealed class OverlayFixture : IDisposable
{
    public readonly AccountFixture Game;
    public readonly FrameInput Input = new();
    public readonly RecordingAnalyticsService Events = new();

    public OverlayFixture(ScriptedServer? server = null, string? folder = null)
    {
        Game = new AccountFixture(server, folder);
        InputSystem.Install(Game.Host).AddSource(Input);
        Game.Host.SetService<IAnalyticsService>(Events);
        Game.Host.Scenes.Register("Account", 2, _ => { });
        Game.Host.Scenes.Register("Game", mainMenu.GameSceneBuildIndex, _ => new GameObject("GameMarker"));
        Game.Host.Scenes.LoadImmediately("Account");
    }

    public ScriptedServer Server => Game.Server;
    public mainMenu Menu { get; private set; } = null!;
    public quillonPlusSystem Service { get; private set; } = null!;

    /// <summary>Builds the overlay (its loading screen starts at once) and waits until the account service has connected.</summary>
    public mainMenu Start(bool waitForConnection = true)
    {
        Menu = AccountOverlay.Build(AccountFixture.RepositoryAssets, new OverlayLanding.Clips("video/none", "video/none", "video/none"), null);
        Service = quillonPlusSystem.Instance!;
        Game.Host.Step(1f / 60);
        if (waitForConnection) Assert.True(Game.Until(() => Service.m_firebaseInitialized), "the service did not connect");
        return Menu;
    }

    public bool Until(Func<bool> condition, double realSeconds = 10) => Game.Until(condition, realSeconds);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Host.Step(1f / 60);
    }

    public void Type(string text)
    {
        Input.Typed = text;
        Step();
    }

    public void Press(Key key, params Key[] held)
    {
        Input.Pressed.Add(key);
        Input.Held.UnionWith(held);
        Step();
        Input.Held.Clear();
        Step();
    }

    /// <summary>Taps the middle of a control as drawn.</summary>
    public void Tap(Component control)
    {
        var q = RectTransform.Of(control.GameObject).CanvasCorners;
        Input.Tap = (q.TopLeft + q.BottomRight) / 2;
        Step(2);
    }

    /// <summary>A screen of the overlay, or of the account canvases beside it (the profile button has its own).</summary>
    public T Screen<T>() where T : Component =>
        Menu.Transform.Parent!.GameObject.GetComponentInChildren<T>(includeInactive: true) ?? GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>The parameters of every event of that name sent so far, each as name to value.</summary>
    public List<Dictionary<string, object>> Emitted(string name) =>
        Events.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Name, p => p.Value)).ToList();

    public void Dispose() => Game.Dispose();
}

/// <summary>Input for one frame at a time: text typed, keys pressed for a frame or held, a tap that lifts on the next frame.</summary>
internal sealed class FrameInput : IInputSource
{
    public string Typed = "";
    public readonly HashSet<Key> Pressed = new();
    public readonly HashSet<Key> Held = new();
    public Vector2? Tap;
    private bool _lifting;

    public void Poll(InputFrame frame)
    {
        frame.Type(Typed);
        Typed = "";
        foreach (var key in Pressed.Concat(Held)) frame.KeyDown(key);
        Pressed.Clear();
        if (_lifting)
        {
            _lifting = false;
            Tap = null;
        }
        else if (Tap is { } at)
        {
            frame.Contact(0, at);
            _lifting = true;
        }
    }
}
