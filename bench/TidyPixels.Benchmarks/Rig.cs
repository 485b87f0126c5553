using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Benchmarks;

/// <summary>
/// A game running headless at 60 frames a second, as the tests run it, with the built-in player at
/// hand. Boards are made in code so that every run plays the same picture.
/// </summary>
internal sealed class Rig : IDisposable
{
    private Rig(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public Platform.Engine Engine => Game.Engine;

    public AutoPlayer Player => Game.Player;

    /// <summary>
    /// Starts the game on <paramref name="level"/> of <paramref name="resources"/> (the bundled
    /// content when null): from the start-up scene, or straight in the level scene. No frame has run yet.
    /// </summary>
    public static Rig Start(int level, IResources? resources = null, bool startup = true)
    {
        // The engine's own defaults otherwise: an empty store in memory, no log, seed 1, a portrait screen.
        var services = new EngineServices
        {
            Resources = resources ?? new FileResources(FileResources.FindContentFolder()),
            Audio = new SilentAudio(remember: false),
            Analytics = AnalyticsServices.Recording(out _, "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"),
        };
        return new Rig(HeadlessGame.Start(services, new GameSceneOptions { Level = level, AcceptAnyPicture = true }, startup));
    }

    /// <summary>One frame with the built-in player at the pointer.</summary>
    public void PlayFrame() => Game.PlayFrame();

    /// <summary>Plays frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void PlayUntil(Func<bool> condition, double seconds, string what)
    {
        double end = Host.Time + seconds;
        while (!condition())
        {
            if (Host.Time >= end)
                throw new InvalidOperationException($"{what}: not reached within {seconds} game seconds");
            PlayFrame();
        }
    }

    public bool FinishShown => Game.FinishShown;

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// A full board of <paramref name="size"/> × <paramref name="size"/> in stripes of
    /// <paramref name="colours"/> colours, with a few holes, as resources holding it as level 1.
    /// </summary>
    public static MemoryResources BoardLevel(int size, int colours = 3) =>
        new MemoryResources()
            .Add(LevelCatalog.PixelmapPath(1), Board(size, size, colours))
            .Add(LevelCatalog.OriginalPath(1), new Texture("original-1", 2, 2, new byte[16]));

    public static Texture Board(int w, int h, int colours = 3, int seed = 7)
    {
        var palette = new (byte R, byte G, byte B)[]
        {
            (230, 25, 25), (25, 204, 51), (25, 76, 230), (242, 217, 25), (153, 51, 178),
            (25, 204, 204), (242, 128, 25), (102, 64, 25), (51, 51, 51), (255, 255, 255),
        };
        var random = new Random(seed);
        var rgba = new byte[w * h * 4];
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                // One hole in nine makes it a picture rather than a slab.
                if (random.Next(9) == 0)
                    continue;
                var (cr, cg, cb) = palette[(r + c / 3) % colours];
                int i = (r * w + c) * 4;
                rgba[i] = cr;
                rgba[i + 1] = cg;
                rgba[i + 2] = cb;
                rgba[i + 3] = 255;
            }
        }
        return new Texture($"board-{w}x{h}", w, h, rgba);
    }
}
