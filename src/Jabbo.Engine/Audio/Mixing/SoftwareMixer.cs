namespace Jabbo.Engine.Audio;

/// <summary>
/// Renders the playing sources into one stereo float block: each voice is resampled for its clip rate and pitch,
/// scaled and panned, summed into its group's bus; buses are filtered, ducked, scaled by their volume and summed
/// into their parents, masters into the output, which a look-ahead limiter keeps below full scale. Nothing is
/// allocated per block once every group has been seen.
/// </summary>
internal sealed class SoftwareMixer
{
    public const int MaxBlockFrames = 1024;

    private static readonly Predicate<AudioSource> TailDone = s => s.Detached && !s.Tail.IsActive;

    private readonly Dictionary<AudioMixerGroup, MixBus> _buses = new(ReferenceEqualityComparer.Instance);
    /// <summary>Deepest groups first, so that children are summed into parents before the parents are processed.</summary>
    private readonly List<MixBus> _order = new();
    private AudioSource[] _ranked = new AudioSource[64];
    private PeakLimiter? _limiter;

    /// <summary>How many voices are heard at once; beyond it the least important fade out.</summary>
    public int MaxRealVoices { get; set; } = 32;

    /// <summary>Blocks in which a streamed voice was silent because its decoder had not got that far.</summary>
    public long StarvedBlocks { get; private set; }

    /// <summary>The limiter at the end of the mix, once a block has been mixed.</summary>
    public PeakLimiter? Limiter => _limiter;

    public void Reset()
    {
        foreach (var bus in _order) bus.Reset();
        _limiter?.Reset();
    }

    /// <param name="startOffset">Frames by which voices started since the last block are held back.</param>
    /// <param name="waitForStreams">Streamed voices wait for their decoders rather than skip a block.</param>
    public void Mix(Span<float> output, int frames, int rate, List<AudioSource> sources, Transform? listener, double now,
        int startOffset = 0, bool waitForStreams = false)
    {
        output.Clear();
        foreach (var bus in _order) bus.Active = false;
        ChooseAudible(sources, listener);

        foreach (var source in sources)
        {
            if (!source.IsPlaying && !source.Tail.IsActive) continue;
            var bus = source.OutputAudioMixerGroup is { } group ? BusFor(group) : null;
            var target = bus == null ? output : bus.Open(frames);
            VoiceMixer.Mix(source, target, frames, rate, listener, startOffset, waitForStreams);
            if (!source.Starved) continue;
            source.Starved = false;
            StarvedBlocks++;
        }
        sources.RemoveAll(TailDone);

        foreach (var bus in _order)
        {
            if (!bus.Active) continue;
            var into = bus.Parent == null ? output : bus.Parent.Open(frames);
            bus.Process(into, frames, rate, now);
        }
        foreach (var bus in _order)
            if (!bus.Active) bus.Level = 0f;

        if (_limiter == null || _limiter.Rate != rate) _limiter = new PeakLimiter(rate);
        _limiter.Process(output);
    }

    /// <summary>
    /// With more playing sources than voices, the most important are heard: the lowest priority numbers first and,
    /// among equals, the loudest. The rest are ramped out, still keeping time.
    /// </summary>
    private void ChooseAudible(List<AudioSource> sources, Transform? listener)
    {
        var playing = 0;
        foreach (var s in sources)
        {
            s.Audible = true;
            if (s.IsPlaying) playing++;
        }
        if (playing <= MaxRealVoices) return;

        if (_ranked.Length < playing) _ranked = new AudioSource[Math.Max(playing, _ranked.Length * 2)];
        var n = 0;
        foreach (var s in sources)
        {
            if (!s.IsPlaying) continue;
            VoiceMixer.TargetGains(s, listener, out var left, out var right);
            s.Loudness = s.Mute ? 0f : MathF.Max(left, right);
            var i = n++;
            while (i > 0 && Before(s, _ranked[i - 1]))
            {
                _ranked[i] = _ranked[i - 1];
                i--;
            }
            _ranked[i] = s;
        }
        for (var i = MaxRealVoices; i < n; i++) _ranked[i].Audible = false;
        Array.Clear(_ranked, 0, n);
    }

    private static bool Before(AudioSource a, AudioSource b) =>
        a.Priority < b.Priority || a.Priority == b.Priority && a.Loudness > b.Loudness;

    private MixBus BusFor(AudioMixerGroup group, int depth = 0) =>
        _buses.TryGetValue(group, out var bus) ? bus : AddBus(group, depth);

    // Apart from the lookup, so that the lookup every voice makes every block allocates nothing.
    private MixBus AddBus(AudioMixerGroup group, int depth)
    {
        MixBus? parent = null;
        if (group.Parent != null)
        {
            if (depth < 32) parent = BusFor(group.Parent, depth + 1);
            else Log.Warning($"mixer group '{group.name}' has its parents in a loop; it goes straight to the output");
        }
        var bus = new MixBus(group, parent);
        _buses[group] = bus;
        var at = _order.FindIndex(b => b.Depth < bus.Depth);
        _order.Insert(at < 0 ? _order.Count : at, bus);
        if (group.DuckedBy != null && depth < 32) DuckBy(bus, BusFor(group.DuckedBy, depth + 1));
        return bus;
    }

    // Levels the two share (the master) move both alike; only the sidechain's own parents change what ducks.
    private static void DuckBy(MixBus bus, MixBus sidechain)
    {
        var shared = new HashSet<MixBus>(ReferenceEqualityComparer.Instance);
        for (var b = bus; b != null; b = b.Parent) shared.Add(b);
        var parents = new List<MixBus>();
        for (var b = sidechain.Parent; b != null && !shared.Contains(b); b = b.Parent) parents.Add(b);
        bus.Sidechain = sidechain;
        bus.SidechainParents = parents.ToArray();
    }
}
