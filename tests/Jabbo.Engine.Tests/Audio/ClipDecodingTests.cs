/*
 * WAV files are built byte by byte in a temporary folder, then opened through AudioClip to check
 * the header values, the decoded samples and the load states. A clip knows its shape as soon as it
 * is made, but GetData delivers samples only after LoadAudioData has succeeded. Further tests
 * cover files that are refused at once, a file that breaks after its clip was made, and a real OGG
 * asset found through AudioClipResolver.
 */
using System.Text;
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

public class ClipDecodingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-clips-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes a canonical header with a 16-byte format block, then the samples unchanged. The
    /// caller must pass bytes that already match the bit depth and channel count, little-endian.
    /// </summary>
    private string WriteWav(string name, int format, int bits, int channels, int rate, byte[] samples, bool listChunk = false)
    {
        var path = Path.Combine(_folder, name);
        using var w = new BinaryWriter(File.Create(path));
        // This extra chunk declares 5 bytes but occupies 6, because RIFF pads odd chunks to an
        // even length. A reader that ignores the pad byte looks for the data chunk one byte too
        // early.
        var list = listChunk ? Encoding.ASCII.GetBytes("LIST\x05\0\0\0abcde\0") : [];
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the format chunk, the
        // optional list, 8 for the data header, then the samples.
        w.Write(4 + 24 + list.Length + 8 + samples.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write(list);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        return path;
    }

    /// <summary>
    /// Every row encodes half of full scale, up then down. In 16 bits 0x4000 is 16384 of 32768;
    /// 8-bit WAV is unsigned around 128, so 192 gives 64 of 128; in 24 bits it is 0x400000 of
    /// 0x800000; 0x3F000000 is the float 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 8, new byte[] { 192, 64 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0xBF }, new[] { 0.5f, -0.5f })]
    public void WAV_sample_formats_decode_to_floats(int format, int bits, byte[] raw, float[] expected)
    {
        var clip = AudioClip.FromFile(WriteWav("f.wav", format, bits, 1, 22050, raw, listChunk: true));
        // The sample count and rate are checked while the clip is still unloaded, so they must
        // come from the header.
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        Assert.Equal(2, clip.Samples);
        Assert.Equal(22050, clip.Frequency);
        Assert.True(clip.LoadAudioData());
        var data = new float[2];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal(expected, data);
    }

    [Fact]
    public void A_stereo_WAV_has_frames_of_two_samples_and_can_be_unloaded_and_reloaded()
    {
        // Two channels of two bytes make 4 bytes a frame, so this is 48000 frames, or one second.
        var clip = AudioClip.FromFile(WriteWav("s.wav", 1, 16, 2, 48000, new byte[48000 * 4]));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Samples);
        Assert.Equal(1f, clip.Length);
        // The blocking load follows at once and must succeed whether or not the background one has
        // finished.
        clip.LoadAudioDataInBackground();
        Assert.True(clip.LoadAudioData());
        clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        Assert.False(clip.GetData(new float[2], 0));
        Assert.True(clip.LoadAudioData());
    }

    [Fact]
    public void A_broken_file_fails_to_load_with_a_warning_and_plays_nothing()
    {
        var path = WriteWav("broken.wav", 1, 16, 1, 48000, new byte[4800]);
        var clip = AudioClip.FromFile(path);
        // The file is spoiled only after the clip exists, because FromFile would refuse it
        // outright; this way the failure comes when Play needs the samples.
        File.WriteAllBytes(path, "RIFF0000WAVEjunk"u8.ToArray());
        using var f = new MixerFixture();
        var warnings = new List<string>();
        f.Host.Logged += (_, m) => warnings.Add(m);
        var source = f.Source(clip);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.Contains(warnings, w => w.Contains("could not be decoded"));
    }

    [Theory]
    [InlineData("x.mp3")]
    [InlineData("x.wav")]
    public void Unreadable_or_unsupported_files_are_refused_when_the_clip_is_made(string name)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, "not sound");
        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
    }

    [Fact]
    public void An_OGG_file_reports_its_shape_from_the_header_and_decodes_to_it()
    {
        // Climbs from the test's output folder to the one holding the solution file, so the real
        // assets are found wherever the build puts its output.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        var clip = AudioClipResolver.Resolve(Path.Combine(root!.FullName, "src/Jabbo.Desktop/assets"), "audio/crowd_street.ogg");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(20f, clip.Length, 1);
        Assert.True(clip.LoadAudioData());
        // Room for 1000 stereo frames, read from 1000 before the end. Sound there shows that
        // decoding reaches the length the header promised.
        var tail = new float[2000];
        Assert.True(clip.GetData(tail, clip.Samples - 1000));
        Assert.Contains(tail, s => s != 0f);
    }

    [Fact]
    public void Paths_outside_the_assets_folder_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClipResolver.Resolve(_folder, "../../etc/passwd"));
    }
}
