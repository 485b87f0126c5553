using System.Diagnostics;
using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// Where a player looks, no frame stalls: turning the gallery's pages (its pictures made as the pages are
/// first seen) and loading a level each take at most two frames of 33 ms, in a real window held at 60
/// frames a second. The frames are timed by the host's own frame observer. A frame counts as stalled
/// when it took longer than that and the game's own thread was busy for at least half of it: a frame
/// held up by other programs on a shared machine (the GL's threads waiting for a processor) is not
/// the game's doing.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class HitchWindowTests(ITestOutputHelper output)
{
    /// <summary>Two frames at 60 a second: what a frame may take while something is built.</summary>
    private const double Budget = 33.0;

    /// <summary>Frames between two page turns: the tiles' pictures arrive in between.</summary>
    private const int TurnEvery = 20;

    [WindowFact]
    public void Turning_the_gallerys_pages_takes_at_most_two_frames_of_33_ms()
    {
        // The first tour compiles the gallery's code, as a player's build comes precompiled; the
        // second, in a new run with no picture made yet, is timed.
        Tour(out _, out _);
        var clock = Tour(out var turns, out int frames);
        output.WriteLine($"{turns.Count} turns over {frames - turns[0].Frame} frames; {clock.Summary(turns[0].Frame, frames)}");
        output.WriteLine("over 20 ms: " + string.Join("; ", clock.Over(20, turns[0].Frame, frames).Select(s => Describe(s, turns))));
        // A page is turned once its pictures are in: every frame of the tour counts.
        var slow = clock.Stalled(turns[0].Frame, frames);
        Assert.True(slow.Count == 0, "stalled frames: " + string.Join("; ", slow.Select(s => Describe(s, turns))));
    }

    /// <summary>
    /// Opens the gallery from the level, then in each of its first two albums turns every page forward
    /// and back again (its pictures kept), a turn every <see cref="TurnEvery"/> frames.
    /// </summary>
    private static FrameClock Tour(out List<(int Frame, string What)> turns, out int frames)
    {
        var done = new List<(int Frame, string What)>();
        GameRun? run = null;
        int frame = 0, since = 0, phase = 0, albumAt = 0;
        GalleryScreen? screen = null;
        void Turn(string what)
        {
            done.Add((frame, what));
            since = 0;
        }
        // Every picture finished: every tile shows one, made the first time its page is seen.
        var clock = Play(305, (e, _) =>
        {
            frame++;
            since++;
            switch (phase)
            {
                case 0 when e.Scenes.ActiveScene == GameScene.Name && since > 30:
                    run!.OpenGallery();
                    Turn("open");
                    phase++;
                    break;
                case 1 when since >= TurnEvery:
                    screen = e.Managers.Find<GalleryScreen>()!;
                    screen.OpenAlbum(screen.Albums[albumAt]);
                    Turn("album " + screen.Albums[albumAt].Name);
                    phase++;
                    break;
                case 2 when since >= TurnEvery:
                    if (screen!.Page < screen.Pages - 1)
                    {
                        screen.NextPageClick();
                        Turn("page " + (screen.Page + 1));
                    }
                    else
                    {
                        phase++;
                    }
                    break;
                case 3 when since >= TurnEvery:
                    if (screen!.Page > 0)
                    {
                        screen.PreviousPageClick();
                        Turn("back to page " + (screen.Page + 1));
                    }
                    else
                    {
                        screen.CloseAlbum();
                        Turn("albums");
                        albumAt++;
                        phase = albumAt < 2 ? 1 : 4;
                    }
                    break;
            }
        },
            () => phase == 4 && since > TurnEvery, installed => run = installed);

        Assert.Equal(4, phase);
        turns = done;
        frames = frame;
        return clock;
    }

    private static string Describe((int Frame, double Ms, double StepMs, double DrawMs, double CpuMs) slow, List<(int Frame, string What)> turns)
    {
        string after = "";
        foreach (var (at, what) in turns)
        {
            if (at <= slow.Frame)
                after = $"{slow.Frame - at} after {what}";
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {slow.Frame} {slow.Ms:0.0} ms (step {slow.StepMs:0.0}, draw {slow.DrawMs:0.0}, busy {slow.CpuMs:0.0}) {after}");
    }

    [WindowTheory]
    [InlineData(4, 5)]
    [InlineData(97, 98)]
    public void Loading_the_next_level_takes_at_most_two_frames_of_33_ms(int from, int to)
    {
        // To the next level, back, and to it again, timed: the first load compiles its code, as a
        // player's build comes precompiled.
        int[] loads = [to, from, to];
        int frame = 0, since = 0, done = 0, loadFrame = 0, shown = 0;
        var clock = Play(from, (e, store) =>
        {
            frame++;
            since++;
            if (e.Managers.Find<LevelGenerator>() is not { IsBuilt: true })
                return;
            shown = GameManager.Instance.Level;
            if (done == loads.Length)
                return;
            if (since == 50 && done == loads.Length - 1)
            {
                // The program collects the old level's garbage as the next one loads (a few
                // milliseconds for its heap); this test's process holds far more, collected beforehand.
                GC.Collect();
            }
            if (since > 60)
            {
                // As the finish panel's button does: the level scene again, now on the next level.
                store.SetInt(SaveKeys.Level, loads[done]);
                e.Scenes.Load(GameScene.Name);
                loadFrame = frame;
                since = 0;
                done++;
            }
        },
            () => done == loads.Length && since > 30, _ => { });

        Assert.Equal((loads.Length, to), (done, shown));
        output.WriteLine($"level {from} to {to}: loaded in frame {loadFrame}; " +
                         string.Join(", ", Enumerable.Range(loadFrame - 1, 5).Select(f => clock.Describe(f))));
        var slow = clock.Stalled(loadFrame - 2, frame);
        Assert.True(slow.Count == 0, "stalled frames: " + string.Join("; ", slow.Select(s => clock.Describe(s.Frame))));
    }

    /// <summary>
    /// Runs the game in a 540 x 960 window from its start, saved at <paramref name="level"/> with the
    /// first-run hints seen, calling <paramref name="act"/> before each frame's step until <paramref name="quit"/>.
    /// </summary>
    private static FrameClock Play(int level, Action<Engine, MemoryStore> act, Func<bool> quit, Action<GameRun> installed)
    {
        using var data = new TempFolder();
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, level);
        store.SetInt(SaveKeys.Ftue, 1);
        var clock = new FrameClock();
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = 540,
                Height = 960,
                DataDirectory = data.Path,
                Observer = clock,
                BeforeStep = e => CurrentEngine.Within(e, () => act(e, store)),
                QuitWhen = _ => quit(),
            },
            new EngineServices
            {
                Log = new CapturedLog(),
                Resources = new FileResources(Fixtures.ContentFolder),
                Random = new SeededRandom(1),
                Store = store,
            },
            e => installed(GameSetup.Install(e, new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) })),
            StartupScene.Name, frames: 4000);
        return clock;
    }

    /// <summary>
    /// Each frame's time, from its start to the next's, its step's and drawing's parts, and the
    /// processor time the loop's thread spent in it.
    /// </summary>
    private sealed class FrameClock : IFrameObserver
    {
        private readonly double[] _frame = new double[8192];
        private readonly double[] _step = new double[8192];
        private readonly double[] _draw = new double[8192];
        private readonly double[] _cpu = new double[8192];
        private long _start, _stepStart, _drawStart;
        private double _cpuStart;
        private int _count;

        public void FrameStarting()
        {
            long now = Stopwatch.GetTimestamp();
            double cpu = ThreadCpuMs();
            if (_count > 0 && _count <= _frame.Length)
            {
                _frame[_count - 1] = Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds;
                _cpu[_count - 1] = cpu - _cpuStart;
            }
            _start = now;
            _cpuStart = cpu;
            _count++;
        }

        /// <summary>Frames <paramref name="from"/> to <paramref name="to"/> over the budget while the loop's thread was busy for at least half of it.</summary>
        public List<(int Frame, double Ms, double StepMs, double DrawMs, double CpuMs)> Stalled(int from, int to) =>
            Over(Budget, from, to).Where(f => f.CpuMs >= Budget / 2).ToList();

        private static double ThreadCpuMs() =>
            clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0.0;

        private const int ThreadCpuClock = 3;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
        private static extern int clock_gettime(int clock, out TimeSpec time);

        private readonly struct TimeSpec
        {
            public readonly long Seconds;
            public readonly long Nanoseconds;
        }

        public void StepStarting() => _stepStart = Stopwatch.GetTimestamp();

        public void DrawStarting()
        {
            _drawStart = Stopwatch.GetTimestamp();
            if (_count <= _step.Length)
                _step[_count - 1] = Stopwatch.GetElapsedTime(_stepStart, _drawStart).TotalMilliseconds;
        }

        public void DrawDone(bool readBack)
        {
            if (_count <= _draw.Length)
                _draw[_count - 1] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        }

        public void FrameDone(FrameStats stats)
        {
        }

        /// <summary>Frames <paramref name="from"/> to <paramref name="to"/> (counted from 1, as the test counts its steps) that took longer than <paramref name="ms"/>.</summary>
        public List<(int Frame, double Ms, double StepMs, double DrawMs, double CpuMs)> Over(double ms, int from, int to)
        {
            var slow = new List<(int, double, double, double, double)>();
            for (int f = Math.Max(1, from); f <= Math.Min(to, _count - 1); f++)
            {
                if (_frame[f - 1] > ms)
                    slow.Add((f, _frame[f - 1], _step[f - 1], _draw[f - 1], _cpu[f - 1]));
            }
            return slow;
        }

        public string Describe(int f) => f >= 1 && f < _count
            ? string.Create(CultureInfo.InvariantCulture, $"frame {f} {_frame[f - 1]:0.0} ms (step {_step[f - 1]:0.0}, draw {_draw[f - 1]:0.0}, busy {_cpu[f - 1]:0.0})")
            : $"frame {f} not timed";

        public string Summary(int from, int to)
        {
            var times = new List<double>();
            for (int f = Math.Max(1, from); f <= Math.Min(to, _count - 1); f++)
                times.Add(_frame[f - 1]);
            times.Sort();
            return string.Create(CultureInfo.InvariantCulture,
                $"median {times[times.Count / 2]:0.0} ms, 99th percentile {times[(int)(times.Count * 0.99)]:0.0} ms, longest {times[^1]:0.0} ms");
        }
    }
}
