/*
 * Tests the static Audio facade, clip loading and the choice of output device. Most tests swap in
 * a RecordingAudioDevice, which keeps the calls it gets as text lines, and compare those lines
 * with the expected ones. Audio holds its device and volumes in static state, so Fresh sets both
 * to known values before a test relies on them. The tests around AudioDevices.Create take whatever
 * device the machine offers, and one of them redirects the process's output descriptors to see
 * what native code prints.
 */
using System.Runtime.InteropServices;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Audio;

using Audio = Nebrix.Engine.Audio;

public class AudioTests
{
    static RecordingAudioDevice Fresh()
    {
        var d = new RecordingAudioDevice();
        Audio.Use(d);
        Audio.SetMusicVolume(1); Audio.SetSoundVolume(1);
        // Drops the lines recorded while setting up, so a test's expected list starts with its own
        // first call.
        d.Clear();
        return d;
    }

    /// <summary>A mono 16-bit wave of the given samples at the rate.</summary>
    static byte[] Wave(int rate, int samples)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // 36 is the 44-byte header less the 8 bytes before the size field's end. With one channel
        // of two bytes, Wave(8000, 16000) holds 32000 data bytes at 16000 bytes a second, which is
        // 2 seconds.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void FacadeDrivesTheDeviceAndKeepsVolumes()
    {
        var d = Fresh();
        var music = AudioClip.FromBytes("bgm", Wave(8000, 16000), ".wav");
        Assert.Equal(2f, Audio.PlayMusic(music), 3);
        Audio.PlayMusic(music); // already playing: left alone
        Audio.SetMusicVolume(0.5f);
        Audio.SetSoundVolume(2f); // clamped
        Audio.PlayOneShot(AudioClip.FromBytes("hit", Wave(8000, 800), "wav"), 0.25f);
        Audio.StopMusic();
        // One play line for two PlayMusic calls shows that the second did not reach the device,
        // and the volume of 2 arrives as 1.00.
        Assert.Equal(new[] { "music play bgm loop", "music volume 0.50", "sound volume 1.00", "sound play hit 0.25", "music stop" }, d.Calls);
        Assert.False(Audio.IsMusicPlaying);

        // A new device gets the volumes kept so far.
        var next = new RecordingAudioDevice();
        Audio.Use(next);
        Assert.Equal(0.5f, next.MusicVolume);
        Assert.Equal(1f, next.SoundVolume);
        Audio.Shutdown();
    }

    [Fact]
    public void BuiltInClipsLoadLazilyAndMissingOnesAreLogged()
    {
        var d = Fresh();
        using var log = Log.Capture();
        // A missing clip gives length 0 and a log line instead of an exception, and the device is
        // not called.
        Assert.Equal(0f, Audio.PlayOneShot("audio/ui/no_such_sound"));
        Assert.True(log.Contains("no sound audio/ui/no_such_sound"));
        Assert.Empty(d.Calls);
        Assert.Null(AudioClip.Load("../outside"));

        var clip = AudioClip.Load("audio/ui/click");
        Assert.NotNull(clip);
        // The second load must return the same instance, not a second decoded copy.
        Assert.Same(clip, AudioClip.Load("audio/ui/click"));
        Assert.True(clip!.Length > 0);
        Audio.PlayOneShot("audio/ui/click");
        Assert.Equal(new[] { "sound play audio/ui/click 1.00" }, d.Calls);
    }

    [Theory]
    [InlineData(44100, 44100, 1f)]
    [InlineData(8000, 2000, 0.25f)]
    public void WaveLengthFromHeader(int rate, int samples, float seconds)
    {
        Assert.Equal(seconds, AudioClip.FromBytes("x", Wave(rate, samples), ".wav").Length, 4);
    }

    /// <summary>
    /// The second case ends in a fmt chunk size of 255, 255, 255, 127, little-endian 2147483647, in
    /// data of 20 bytes. Adding that to a read position would overflow an int.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'f', (byte)'m', (byte)'t', (byte)' ', 255, 255, 255, 127 })]
    public void BrokenHeadersGiveZero(byte[] data)
    {
        Assert.Equal(0f, AudioClip.FromBytes("x", data, ".wav").Length);
        Assert.Equal(0f, AudioClip.FromBytes("x", data, ".ogg").Length);
    }

    [Fact]
    public void CreatedDeviceEitherPlaysOrRecords()
    {
        // With or without a sound card this must not throw; without one it falls back to recording.
        var device = AudioDevices.Create();
        try
        {
            Audio.Use(device);
            var clip = AudioClip.Load("audio/ui/click")!;
            Audio.PlayMusic(clip, loop: false);
            Audio.PlayOneShot(clip);
            Audio.PlayOneShot(clip);
            Audio.Update();
            Audio.StopMusic();
        }
        finally { Audio.Shutdown(); }
    }
    /// <summary>
    /// These imports bind at their first call, so other systems can still run the rest of the
    /// class: NativeOutput is their caller, and its test is skipped off Linux.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [DllImport("libc")] static extern int close(int fd);

    /// <summary>
    /// A null stream makes fflush write out all open output streams.
    /// </summary>
    [DllImport("libc")] static extern int fflush(nint stream);

    /// <summary>What C libraries print (file descriptors 1 and 2) while act runs.</summary>
    static string NativeOutput(Action act)
    {
        string file = Path.GetTempFileName();
        // Copies of the real outputs are needed because dup2 closes what 1 and 2 referred to
        // before.
        int keptOut = dup(1), keptErr = dup(2);
        try
        {
            using (var fs = new FileStream(file, FileMode.Create, FileAccess.Write))
            {
                int fd = (int)fs.SafeFileHandle.DangerousGetHandle();
                // Text buffered earlier must go to the real output, or it would be counted as
                // printed by act.
                fflush(0);
                dup2(fd, 1);
                dup2(fd, 2);
                try { act(); }
                finally
                {
                    // Flush while 1 and 2 still point at the file; after the restore, buffered
                    // text would escape the capture.
                    fflush(0);
                    dup2(keptOut, 1);
                    dup2(keptErr, 2);
                }
            }
            return File.ReadAllText(file);
        }
        finally
        {
            close(keptOut);
            close(keptErr);
            File.Delete(file);
        }
    }

    [NoSoundCardFact]
    public void WithoutASoundCardTheDeviceFallsBackQuietlyAndSaysSoInOneLogLine()
    {
        IAudioDevice? device = null;
        using var log = Log.Capture();
        string printed = NativeOutput(() => device = AudioDevices.Create());
        try
        {
            Assert.False(device!.IsReal);
            // At most the log's own console copy of its line; nothing from the sound libraries.
            var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length <= 1 && lines.All(l => l.Contains("no sound device")), printed);
            // Exactly one log line may mention sound, in any letter case.
            Assert.Single(log.Lines, l => l.Text.Contains("sound", StringComparison.OrdinalIgnoreCase));
        }
        finally { device?.Dispose(); }
    }
}

/// <summary>Runs on Linux machines that list no sound card; skipped elsewhere.</summary>
public sealed class NoSoundCardFactAttribute : FactAttribute
{
    public NoSoundCardFactAttribute()
    {
        // A null Skip lets the test run. A missing cards file counts as having no card, and an
        // empty variable counts as unset.
        if (!OperatingSystem.IsLinux()) Skip = "checks the Linux sound library";
        else if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards"))
            Skip = "this machine has a sound card";
        else if (Environment.GetEnvironmentVariable("NEBRIX_NO_AUDIO") is { Length: > 0 }) Skip = "sound is switched off";
    }
}
