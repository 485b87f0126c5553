using System.Runtime.InteropServices;
using System.Text;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("tidy-audio-");

    public AudioTests()
    {
        // ALSA's null device: sounds really play (and report so) on a machine without a sound card.
        var config = Path.Combine(_content.FullName, "alsa.conf");
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The native audio library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        _ = setenv("ALSA_CONFIG_PATH", config, 1);
        Directory.CreateDirectory(Path.Combine(_content.FullName, "Sounds"));
        File.WriteAllBytes(Path.Combine(_content.FullName, "Sounds", "plop.wav"), Wav(seconds: 0.5f));
        File.WriteAllText(Path.Combine(_content.FullName, "Sounds", "broken.wav"), "RIFF but not really a wave file");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [Fact]
    public void Audio_clip_gets_its_voices_on_a_working_device()
    {
        var log = new CapturedLog();
        using var audio = new RaylibAudio(_content.FullName, log);
        Assert.True(audio.IsReady, "ALSA's null device did not open (is libasound2 installed?)");
        var clip = audio.Load("Sounds/plop");
        Assert.Equal(0.5f, clip.Seconds, 2);
        Assert.Equal(RaylibAudio.VoicesPerClip, audio.VoiceCount(clip));
        // Every level's scene asks for its clips again: the device hands back the one it loaded.
        Assert.Same(clip, audio.Load("Sounds/plop"));
        // More at once than there are voices: the mixer lets what fits through, nothing fails or logs.
        for (int i = 0; i < RaylibAudio.VoicesPerClip + 2; i++)
            audio.PlayOneShot(clip, 1f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Audio_music_streams_in_a_loop_at_its_own_volume()
    {
        var log = new CapturedLog();
        using var audio = new RaylibAudio(_content.FullName, log);
        Assert.True(audio.IsReady, "ALSA's null device did not open (is libasound2 installed?)");
        var track = audio.LoadMusic("Sounds/plop");
        Assert.Equal(0.5f, track.Seconds, 2);

        audio.PlayMusic(track);
        audio.MusicVolume = 0.5f;
        // Past the track's end: the stream keeps being fed and starts over.
        for (int frame = 0; frame < 90; frame++)
            audio.Advance(1 / 60f);
        Assert.Same(track, audio.Music);
        // The next level's scene asks for it again and finds it playing; in the background it waits.
        Assert.Same(track, audio.LoadMusic("Sounds/plop"));
        audio.PlayMusic(track);
        audio.MusicPaused = true;
        audio.Advance(1 / 60f);
        audio.MusicPaused = false;
        Assert.Same(track, audio.Music);
        // The tone peaks below the music's share of the mix, so it plays at the volume set, not boosted.
        Assert.Equal(0.5f * track.Peak, audio.Mixer.MusicLevel, 3);

        audio.StopMusic();
        Assert.Null(audio.Music);
        Assert.Equal(0f, audio.Mixer.MusicLevel);
        Assert.Throws<ContentException>(() => audio.LoadMusic("Sounds/broken"));
        Assert.Empty(log.Lines);
    }

    // ALSA's null device drains sound faster than real time, so which voices are sounding is set here.
    [Theory]
    [InlineData("....", 0, 0)]
    [InlineData("....", 2, 2)]
    [InlineData("#...", 0, 1)]
    [InlineData("##.#", 1, 2)]
    [InlineData("#.##", 2, 1)]
    [InlineData("####", 3, 3)]
    public void Audio_one_shot_takes_a_quiet_voice_and_cuts_off_only_when_all_sound(string sounding, int next, int expected)
    {
        var playing = sounding.Select(c => c == '#').ToArray();
        Assert.Equal(expected, RaylibAudio.PickVoice(playing, next));
    }

    [Theory]
    [InlineData("Sounds/missing", "missing file")]
    [InlineData("Sounds/broken", "not a readable WAV file")]
    public void Audio_load_of_a_bad_clip_names_the_file(string path, string problem)
    {
        using var audio = new RaylibAudio(_content.FullName, new CapturedLog());
        var e = Assert.Throws<ContentException>(() => audio.Load(path));
        Assert.Equal(Path.Combine(_content.FullName, path + ".wav"), e.Path);
        Assert.Equal(problem, e.Problem);
    }

    /// <summary>A mono 16-bit PCM sine tone.</summary>
    private static byte[] Wav(float seconds)
    {
        const int rate = 22050;
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
            w.Write((short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 8000f));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose() => _content.Delete(recursive: true);
}
