using Jabbo.Engine;
namespace Jabbo.Engine.Audio;

/// <summary>
/// The host's sound system: the playing sources, the listener, the software mixer and the output. At the audio
/// stage of every frame it renders the blocks the output asks for.
/// </summary>
public sealed class AudioEngine
{
    public const int DefaultSampleRate = 48000;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly SoftwareMixer _mixer = new();
    private readonly float[] _block = new float[SoftwareMixer.MaxBlockFrames * 2];
    private bool _warnedListeners;

    // The silent output an engine starts with when nobody installed one; replacing it is the first opening of a
    // device, not a change of one.
    private bool _outputIsStandIn;

    private AudioEngine(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; private set; }
    public int SampleRate => Output.SampleRate;

    /// <summary>How many sources are mixed at most; the least important (highest priority number) beyond it go silent.</summary>
    public int MaxRealVoices { get => _mixer.MaxRealVoices; set => _mixer.MaxRealVoices = Math.Max(1, value); }

    /// <summary>
    /// How far the master limiter has had to turn the mix down since the last call, in decibels (0 when it never
    /// acted): a measure of how much headroom the loudest moments lack.
    /// </summary>
    public float TakeLimiterReduction() => Decibels.FromGain(_mixer.Limiter?.TakeDeepestGain() ?? 1f);

    /// <summary>
    /// Blocks in which a streamed voice had to stay silent because its decoder was behind: on a device a gap, in a
    /// headless run that outpaces real time the usual case.
    /// </summary>
    public long StreamStarvations => _mixer.StarvedBlocks;

    /// <summary>Clips decoded on the game thread because they were played before anybody loaded them.</summary>
    public int GameThreadDecodes { get; private set; }

    internal void CountGameThreadDecode(AudioClip clip)
    {
        GameThreadDecodes++;
        Log.Info($"{clip} was decoded on the game thread at its first play; loading it ahead avoids the stall");
    }

    /// <summary>Raised when the output device was changed or reopened; the argument says whether the device changed.</summary>
    public event Action<bool>? OutputConfigurationChanged;

    /// <summary>The engine of a host, created with a silent output on first use.</summary>
    public static AudioEngine Of(GameHost host)
    {
        if (host.GetService<AudioEngine>() is { } existing) return existing;
        var engine = Install(host, new NullAudioOutput());
        engine._outputIsStandIn = true;
        return engine;
    }

    /// <summary>Gives the host an engine playing into <paramref name="output"/>, or swaps the output of the one it has.</summary>
    public static AudioEngine Install(GameHost host, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (host.GetService<AudioEngine>() is { } existing)
        {
            if (existing._outputIsStandIn) existing.ReplaceOutput(output);
            else existing.SetOutput(output);
            return existing;
        }
        var engine = new AudioEngine(output);
        host.SetService(engine);
        host.AddStageHandler(FrameStage.Audio, h => engine.RenderFrame(h.Time.UnscaledDeltaTime));
        host.Scenes.SceneActivating += engine.HoldOver;
        return engine;
    }

    /// <summary>Switches to another output (a device opened or reopened) and tells the listeners of the change.</summary>
    public void SetOutput(IAudioOutput output)
    {
        ReplaceOutput(output);
        Notification.Raise(OutputConfigurationChanged, true, "audio output configuration changed");
    }

    private void ReplaceOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        _outputIsStandIn = false;
        _mixer.Reset();
    }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Log.Warning("more than one audio listener in the scene; the first one hears");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// The frame's audio: what the output wants, rendered in blocks. Sounds started in the frame are held back by
    /// what the output still has ahead, so each lands the output's latency after its trigger.
    /// </summary>
    internal void RenderFrame(float unscaledDeltaTime)
    {
        var output = Output;
        output.BeginFrame(unscaledDeltaTime);
        var startOffset = Math.Max(0, output.LatencyFrames - output.FramesAhead);
        int wanted;
        while ((wanted = output.FramesWanted) > 0)
        {
            RenderBlock(output, Math.Min(wanted, SoftwareMixer.MaxBlockFrames), startOffset);
            startOffset = 0;
        }
    }

    /// <summary>
    /// Mixes ahead what the output can hold before a scene is built, a frame that can take hundreds of milliseconds,
    /// so that music playing across the change does not break off. Streams are waited for: their decoders keep less
    /// than this in hand. Nothing is mixed when nothing plays, so the new scene's first sounds are not held back.
    /// </summary>
    internal void HoldOver()
    {
        if (_sources.Exists(s => s.IsPlaying)) Render(Output.BeginHoldOver(), waitForStreams: true);
    }

    /// <summary>Renders exactly <paramref name="frames"/> frames into the output, whatever it asks for.</summary>
    internal void Render(int frames, bool waitForStreams = false)
    {
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(frames - done, SoftwareMixer.MaxBlockFrames);
            RenderBlock(Output, n, 0, waitForStreams);
            done += n;
        }
    }

    private void RenderBlock(IAudioOutput output, int frames, int startOffset, bool waitForStreams = false)
    {
        var block = _block.AsSpan(0, frames * 2);
        _mixer.Mix(block, frames, output.SampleRate, _sources, _listeners.Count > 0 ? _listeners[0].Transform : null, AudioMixer.Now, startOffset,
            waitForStreams || output.WaitsForStreams);
        output.Write(block);
    }
}
