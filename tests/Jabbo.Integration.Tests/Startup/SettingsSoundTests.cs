/*
 * Records what the settings scene plays, before and after its switches are tapped, and compares
 * the loudness of the two channels. Run taps switches in one process and Record listens in a later
 * one; they share only the data folder, so a change that is heard must have been stored. The steps
 * build on each other: every level is held against the first recording, and the second script
 * starts from the music being off.
 */
using System.Buffers.Binary;
using Jabbo.Scenes.Settings;
using Jabbo.Integration.Tests.Audio;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Startup;

/// <summary>
/// The switches as heard through the sound device: the check scene plays music in the middle and the crowd on the
/// right only, so the left channel carries the music group alone and the right channel both groups.
/// </summary>
public sealed class SettingsSoundTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [SoundCaptureFact]
    public void Switching_music_or_effects_off_silences_that_group_and_stays_so_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("jabbo-switches-").FullName;
        try
        {
            var both = Record(folder);
            // The left level must be clearly above silence, since the later limits are fractions
            // of it. The right channel carries the crowd on top of the music and so has to be
            // louder.
            Assert.True(both.Left > 0.005f && both.Right > both.Left * 1.2f, $"before any switch: {both}");

            Run(folder, StartupScripts.Switch(0));
            var musicOff = Record(folder);
            Assert.True(musicOff.Left < both.Left * 0.05f, $"music still heard after switching it off and restarting: {musicOff} (before {both})");
            Assert.True(musicOff.Right > 0.005f, $"the crowd went silent with the music: {musicOff}");

            // Music is stored as off at this point, so tapping switch 0 again brings it back while
            // switch 1 turns the effects off.
            Run(folder, StartupScripts.Switch(0, 1));
            var sfxOff = Record(folder);
            Assert.True(sfxOff.Left > both.Left * 0.6f, $"music did not come back: {sfxOff} (before {both})");
            // With the crowd gone both channels carry the same music, so their ratio lies near 1;
            // the bounds allow about a third either way. The check above has already ruled out a
            // left level of zero.
            Assert.InRange(sfxOff.Right / sfxOff.Left, 0.75f, 1.33f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the check scene in a window without recording, working the panel with a script.</summary>
    private static void Run(string folder, string script)
    {
        using var sink = new NullSinkRecorder();
        sink.Start();
        var input = StartupScripts.Write(folder, "input.txt", script);
        var (exit, output) = DesktopProcess.Run(["--scene", SettingsCheckScene.Name, "--data-dir", folder, "--input", input, "--frames", "150"],
            window: true, Timeout, sink.Environment);
        // The measurement is not needed here; the recorder only gives the window a sound device to
        // play to.
        sink.StopAndMeasure();
        Assert.True(exit == 0, output);
    }

    private static (float Left, float Right) Record(string folder)
    {
        using var sink = new NullSinkRecorder();
        sink.Start();
        var (exit, output) = DesktopProcess.Run(["--scene", SettingsCheckScene.Name, "--data-dir", folder, "--frames", "200"],
            window: true, Timeout, sink.Environment);
        sink.StopAndMeasure();
        Assert.True(exit == 0, output);
        // A run without a device would record silence, which could pass for a group that was
        // switched off.
        Assert.DoesNotContain("No audio device", output);
        return ChannelRms(File.ReadAllBytes(sink.RecordingPath));
    }

    /// <summary>Root mean square of each channel of a 16-bit stereo PCM WAV.</summary>
    private static (float Left, float Right) ChannelRms(byte[] wav)
    {
        var span = wav.AsSpan();
        var format = span.IndexOf("fmt "u8);
        // The channel count sits 10 bytes after the start of the tag: 4 for the tag, 4 for the
        // chunk size and 2 for the sample format.
        Assert.True(format >= 0 && BinaryPrimitives.ReadInt16LittleEndian(span.Slice(format + 10, 2)) == 2, "the recording is not stereo");
        var data = span.IndexOf("data"u8);
        // Skips the tag and the 4-byte size; everything after them is read as samples.
        var samples = span[(data + 8)..];
        double left = 0, right = 0;
        // A frame is two 16-bit samples, 4 bytes; an incomplete one at the end is dropped by the
        // division.
        var frames = samples.Length / 4;
        for (var i = 0; i < frames; i++)
        {
            var l = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 4, 2)) / 32768.0;
            var r = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 4 + 2, 2)) / 32768.0;
            left += l * l;
            right += r * r;
        }
        // An empty recording gives zeros, not the NaN of 0 / 0. A steady sample of 16384 scales to
        // 0.5 and yields a level of 0.5.
        return frames == 0 ? (0, 0) : ((float)Math.Sqrt(left / frames), (float)Math.Sqrt(right / frames));
    }
}
