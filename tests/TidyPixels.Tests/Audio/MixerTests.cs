using System.Buffers.Binary;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Audio;

public class MixerTests
{
    /// <summary>Clips made in code: a name, a length and one level throughout.</summary>
    private static AudioClip Clip(string name, float seconds, float level) =>
        new(name, seconds, Enumerable.Repeat(level, (int)Math.Ceiling(seconds / AudioClip.EnvelopeStep)).ToArray());

    private static readonly Dictionary<string, AudioClip> Clips = new()
    {
        ["tick"] = Clip("Sounds/tick", 0.1f, 0.3f),
        ["loud"] = Clip("Sounds/loud", 0.5f, 0.6f),
        ["full"] = Clip("Sounds/full", 0.5f, AudioMixer.Ceiling),
        ["take1"] = Clip("Sounds/take1", 0.5f, 0.1f),
        ["take2"] = Clip("Sounds/take2", 0.5f, 0.1f),
    };

    /// <summary>Each script: "seconds later, clip at volume" steps, and the outcome of each.</summary>
    public static TheoryData<string, string> Scripts => new()
    {
        // Two different sounds that fit under the ceiling together both sound as asked.
        { "0 tick 1, 0 loud 0.5", "Played, Played" },
        // A loud sound on a loud one gets the room that is left.
        { "0 loud 1, 0.07 loud 1", "Played, Limited" },
        // Over a full-scale one there is no room; once it has ended there is.
        { "0 full 1, 0.1 tick 1, 0.5 tick 1", "Played, NoRoom, Played" },
        // The takes of one sound share its voices: a fourth waits until one has ended.
        { "0 take1 1, 0.07 take2 1, 0.07 take1 1, 0.07 take2 1, 0.4 take1 1", "Played, Played, Played, VoiceLimit, Played" },
        // A copy right on top of the last start would only be louder.
        { "0 tick 1, 0.02 tick 1, 0.04 tick 1", "Played, TooSoon, Played" },
        { "0 tick 0", "Muted" },
    };

    [Theory, MemberData(nameof(Scripts))]
    public void Mixer_lets_through_what_fits_and_drops_what_would_stack_or_clip(string script, string expected)
    {
        var mixer = new AudioMixer(remember: true);
        foreach (var step in script.Split(", "))
        {
            var parts = step.Split(' ');
            mixer.Advance(double.Parse(parts[0]));
            mixer.Admit(Clips[parts[1]], float.Parse(parts[2]));
        }

        Assert.Equal(expected, string.Join(", ", mixer.Decisions.Select(d => d.Outcome)));
        Assert.True(MixBound(mixer) <= AudioMixer.Ceiling + 1e-4f, $"the envelopes add up to {MixBound(mixer)}");
    }

    [Fact]
    public void Fast_sweep_of_the_real_plops_keeps_three_voices_and_never_clips()
    {
        // Through the engine: a frame moves the device's time on, and a component plays as the game does.
        var audio = new SilentAudio(contentDirectory: Fixtures.ContentFolder);
        using var host = new HeadlessHost(new EngineServices { Audio = audio });
        var plops = new[] { "Sounds/plop1", "Sounds/plop2", "Sounds/plop3" }.Select(audio.Load).ToArray();
        AudioSource source = null!;
        host.Engine.Scenes.Register("s", e => source = e.Create("sound").AddComponent<AudioSource>());
        host.Start("s");
        var random = new Random(7);
        int most = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            // A sweep over a full row: one to three cubes sucked up in each frame.
            for (int k = random.Next(1, 4); k > 0; k--)
                source.PlayOneShot(plops[random.Next(plops.Length)]);
            most = Math.Max(most, audio.Mixer.Sounding(plops[0]));
            host.Step();
        }

        var decisions = audio.Mixer.Decisions;
        Assert.Equal(audio.PlayCount, decisions.Count);
        Assert.Equal(3, most);
        Assert.Equal(3.0, audio.Mixer.Time, 6);
        Assert.Contains(decisions, d => d.Outcome == MixOutcome.VoiceLimit);
        Assert.Equal(1f, decisions[0].Gain);
        // The sweep is still heard as a run of plops: no long gap, and none closer than the spacing.
        var starts = decisions.Where(d => d.Sounds).Select(d => d.Time).ToArray();
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(gaps.Min(), AudioMixer.MinSpacing - 1e-6, 0.1);
        Assert.InRange(gaps.Max(), AudioMixer.MinSpacing, 10 / 60.0 + 1e-6);
        // The real samples mixed at the times and gains decided stay under the ceiling.
        float peak = Mix(decisions, Fixtures.ContentFolder);
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling);
    }

    [Fact]
    public void Music_loops_at_its_own_volume_and_leaves_room_for_sounds()
    {
        var audio = new SilentAudio(contentDirectory: Fixtures.ContentFolder);
        var music = audio.LoadMusic("Sounds/music");
        Assert.InRange(music.Seconds, 60f, 70f);
        Assert.Equal(0f, audio.MusicGain);

        audio.PlayMusic(music);
        Assert.Same(music, audio.Music);
        Assert.Equal(AudioMixer.MusicShare, audio.MusicGain * music.Peak, 3);
        audio.MusicVolume = 0.4f;
        Assert.Equal(0.4f * AudioMixer.MusicShare, audio.MusicGain * music.Peak, 3);

        // A full-scale sound now gets what the music leaves.
        var full = Clips["full"];
        var d = audio.Mixer.Admit(full, 1f);
        Assert.Equal(MixOutcome.Limited, d.Outcome);
        Assert.Equal(AudioMixer.Ceiling - 0.4f * AudioMixer.MusicShare, d.Gain * full.Peak, 3);

        audio.StopMusic();
        Assert.Null(audio.Music);
        Assert.Equal(0f, audio.MusicGain);
        Assert.Equal(0.4f, audio.MusicVolume);
    }

    [Theory]
    [InlineData("Sounds/plop1", 0.22f, -3f)]
    [InlineData("Sounds/click", 0.101f, -7f)]
    public void Clip_levels_are_read_from_the_file(string path, float seconds, float peakDb)
    {
        var clip = new SilentAudio(contentDirectory: Fixtures.ContentFolder).Load(path);

        Assert.Equal(seconds, clip.Seconds, 3);
        Assert.Equal(peakDb, 20 * MathF.Log10(clip.Peak), 1);
        Assert.Equal((int)Math.Ceiling(seconds / AudioClip.EnvelopeStep), clip.Envelope.Length);
        // The clips fade out: the last step is far quieter than the loudest.
        Assert.True(clip.Envelope[^1] < clip.Peak / 10);
    }

    [Theory]
    [InlineData("Sounds/none", "missing file")]
    [InlineData("Levels/levels", "not a readable WAV file")]
    public void Bad_clip_names_the_file(string path, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("tidy-mixer-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Levels"));
            File.WriteAllText(Path.Combine(dir.FullName, "Levels", "levels.wav"), "RIFF but no wave in it");
            var e = Assert.Throws<ContentException>(() => new SilentAudio(contentDirectory: dir.FullName).Load(path));
            Assert.Equal(Path.Combine(dir.FullName, path + ".wav"), e.Path);
            Assert.Equal(problem, e.Problem);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The highest sum of the sounding envelopes at any moment of the script.</summary>
    private static float MixBound(AudioMixer mixer)
    {
        float worst = 0;
        foreach (var at in mixer.Decisions)
        {
            for (double t = at.Time; t < at.Time + 0.5; t += 0.001)
            {
                float sum = 0;
                foreach (var d in mixer.Decisions.Where(d => d.Sounds))
                {
                    var clip = Clips.Values.First(c => c.Name == d.Clip);
                    double into = t - d.Time;
                    if (into >= 0 && into < clip.Seconds)
                        sum += d.Gain * clip.Envelope[Math.Min(clip.Envelope.Length - 1, (int)(into / AudioClip.EnvelopeStep))];
                }
                worst = Math.Max(worst, sum);
            }
        }
        return worst;
    }

    /// <summary>Mixes the clips' real samples at the decided times and gains; the loudest sample of the mix.</summary>
    internal static float Mix(IReadOnlyList<MixDecision> decisions, string content)
    {
        const int rate = 44100;
        var samples = new Dictionary<string, float[]>();
        // Room for the longest clip (the reveal, 3.2 s) after the last start.
        var mix = new float[(int)((decisions[^1].Time + 4) * rate)];
        foreach (var d in decisions.Where(d => d.Sounds))
        {
            if (!samples.TryGetValue(d.Clip, out var s))
            {
                byte[] f = File.ReadAllBytes(Path.Combine(content, d.Clip + ".wav"));
                Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(24)));
                s = new float[(f.Length - 44) / 2];
                for (int i = 0; i < s.Length; i++)
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(44 + 2 * i)) / 32768f;
                samples[d.Clip] = s;
            }
            int start = (int)Math.Round(d.Time * rate);
            for (int i = 0; i < s.Length; i++)
                mix[start + i] += d.Gain * s[i];
        }
        return mix.Max(Math.Abs);
    }
}
