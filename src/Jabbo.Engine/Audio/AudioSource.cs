namespace Jabbo.Engine.Audio;

/// <summary>
/// Plays one clip at its object's position into a mixer group. A source whose delayed start is still pending
/// counts as playing; a paused source does not.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Scheduled, Playing }

    private AudioClip? _clip;
    private State _state;
    private bool _paused;
    private float _volume = 1f, _pitch = 1f, _panStereo, _spatialBlend, _spread;
    private float _minDistance = 1f, _maxDistance = 500f;
    private int _priority = 128;

    private bool _warnedNotANumber;

    /// <summary>Read position in clip frames.</summary>
    internal double Position;
    /// <summary>Real seconds left before a scheduled start.</summary>
    internal double DelaySeconds;
    internal GainRamp Gain;
    internal VoiceTail Tail;
    /// <summary>Left the engine while its tail still sounds; the mixer drops it once the tail is done.</summary>
    internal bool Detached;
    /// <summary>Started since the last block; the mixer places it as far from its trigger as every other start.</summary>
    internal bool Fresh;
    /// <summary>Whether the voice limit lets it be heard in the block being mixed.</summary>
    internal bool Audible;
    internal float Loudness;
    /// <summary>For a streamed clip: its reading, the stretch of it in hand, and the clip frame the reading began at.</summary>
    internal ClipStream? Stream;
    internal StreamWindow? Window;
    internal long StreamOrigin;
    private float[]? _tailFrames;
    /// <summary>Its stream had not decoded far enough for the block just mixed.</summary>
    internal bool Starved;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>A value that is not a number is taken as 0 (silence), with one warning per source.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f); }
    /// <summary>
    /// Playback speed; 2 is an octave up. Reverse playback is not supported, so it stays in [0, 3]; at 0 the voice
    /// holds still and is silent. A value that is not a number is taken as 0.
    /// </summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(Finite(value, nameof(Pitch)), 0f, 3f); }
    public float PanStereo { get => _panStereo; set => _panStereo = Math.Clamp(value, -1f, 1f); }
    /// <summary>0 plays flat (2D); 1 is fully attenuated and panned by the position against the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0.01f, value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.01f, value); }
    /// <summary>0 is the most important, 256 the least; the least important voices go silent first when too many play.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }
    /// <summary>Kept for authored content; the mixer models no motion, so it has no audible effect.</summary>
    public float DopplerLevel { get; set; } = 1f;
    /// <summary>Spread angle in degrees; 180 or more removes the positional panning.</summary>
    public float Spread { get => _spread; set => _spread = Math.Clamp(value, 0f, 360f); }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying => _state != State.Stopped && !_paused;
    /// <summary>Held by <see cref="Pause"/>; it continues where it was on <see cref="UnPause"/>.</summary>
    public bool IsPaused => _state != State.Stopped && _paused;
    internal bool IsScheduled => _state == State.Scheduled && !_paused;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(Position / _clip.Frequency);
        set
        {
            if (_clip != null) Seek(value * (double)_clip.Frequency);
        }
    }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)Position;
        set => Seek(value);
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts after <paramref name="delay"/> seconds of real time; a playing source restarts from the beginning.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}' is disabled and cannot play");
            return;
        }
        // A clip decoding in the background is not waited for: the voice starts once its samples are there. One
        // that nobody loaded ahead is decoded here, on the game thread, and counted.
        var state = _clip.LoadState;
        if (state == AudioDataLoadState.Unloaded) AudioEngine.Of(GameHost.Current).CountGameThreadDecode(_clip);
        if (state != AudioDataLoadState.Loading && !_clip.LoadAudioData()) return;
        if (_state != State.Stopped)
        {
            Release();
            if (!_paused) Position = 0;
        }
        _paused = false;
        Gain.Silence();
        Fresh = true;
        if (_clip.IsStreamed) RestartStream();
        DelaySeconds = Math.Max(0f, float.IsNaN(delay) ? 0f : delay);
        _state = DelaySeconds > 0 ? State.Scheduled : State.Playing;
    }

    public void Pause()
    {
        if (_state == State.Stopped || _paused) return;
        Release();
        Gain.Silence();
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Gain.Silence();
    }

    public void Stop()
    {
        if (IsPlaying) Release();
        Finish();
    }

    /// <summary>Ends the voice without a fade: its clip has run out, so there is nothing left to fade.</summary>
    internal void Finish()
    {
        _state = State.Stopped;
        _paused = false;
        Position = 0;
        DelaySeconds = 0;
        Gain.Silence();
    }

    internal void BeginPlaying() => _state = State.Playing;

    /// <summary>Holds a start back by <paramref name="seconds"/> more.</summary>
    internal void Postpone(double seconds)
    {
        if (_state == State.Stopped || seconds <= 0) return;
        DelaySeconds += seconds;
        _state = State.Scheduled;
    }

    private void Seek(double frames)
    {
        if (_clip == null || double.IsNaN(frames)) return;
        var playing = IsPlaying;
        if (playing)
        {
            Release();
            Gain.Silence();
        }
        Position = Math.Clamp(frames, 0, Math.Max(0, _clip.Samples - 1));
        if (playing && _clip.IsStreamed) RestartStream();
    }

    /// <summary>Has the stream read on from <see cref="Position"/>; the voice is silent until the first frames are there.</summary>
    private void RestartStream()
    {
        // The stream and its window stay with the source from clip to clip, as long as the channels match.
        if (Stream != null && Stream.Channels != _clip!.Channels) DropStream();
        Stream ??= new ClipStream(_clip!);
        Window ??= new StreamWindow(_clip!.Channels);
        StreamOrigin = (long)Position;
        Stream.Restart(_clip!, StreamOrigin, Loop);
        Window.Reset(Position - StreamOrigin);
    }

    private void DropStream()
    {
        Stream?.Dispose();
        Stream = null;
        Window = null;
    }

    /// <summary>Lets what is sounding now fade out on its own, from where it is.</summary>
    private void Release()
    {
        if (_clip == null || Gain.Left == 0f && Gain.Right == 0f) return;
        var tail = new VoiceTail
        {
            Channels = _clip.Channels, Frequency = _clip.Frequency, Pitch = _pitch, Left = Gain.Left, Right = Gain.Right, Remaining = -1,
        };
        if (_clip.IsStreamed)
        {
            // The stream moves on; the tail plays from a copy of the frames the voice had in hand.
            var window = Window!;
            var from = Math.Max(0, (int)window.Position - SincKernel.Taps);
            var frames = window.Count - from;
            _tailFrames ??= new float[(StreamWindow.Spare + SincKernel.Taps * 2) * _clip.Channels];
            frames = Math.Min(frames, _tailFrames.Length / _clip.Channels);
            window.Data.AsSpan(from * _clip.Channels, frames * _clip.Channels).CopyTo(_tailFrames);
            (tail.Data, tail.Length, tail.Position) = (_tailFrames, frames, window.Position - from);
        }
        else if (_clip.Data is { } data) (tail.Data, tail.Length, tail.Position, tail.Loop) = (data, _clip.Samples, Position, Loop);
        if (tail.Data != null) Tail = tail;
    }

    private float Finite(float value, string what)
    {
        if (float.IsFinite(value)) return value;
        if (!_warnedNotANumber)
        {
            _warnedNotANumber = true;
            Log.Warning($"AudioSource on '{Name}' was given {value} as its {what.ToLowerInvariant()}; it is taken as 0");
        }
        return 0f;
    }

    protected internal override void OnEnable()
    {
        Detached = false;
        AudioEngine.Of(GameHost.Current).AddSource(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        DropStream();
        // Stays with the mixer until its tail has faded.
        if (Tail.IsActive) Detached = true;
        else AudioEngine.Of(GameHost.Current).RemoveSource(this);
    }
}
