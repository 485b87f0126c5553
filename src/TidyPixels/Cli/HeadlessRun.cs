using System.Diagnostics;
using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// The game with no window and no sound, a fixed frame time of 1/60 s, as fast as the CPU allows. With
/// the built-in player it plays level after level and prints one summary line per completed level.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Exit code of a run that has not finished within its game-time limit.</summary>
    public const int TimedOut = 3;

    /// <summary>Plays until the levels asked for are done, the game quits, or <paramref name="stop"/> comes; exit 0 for each.</summary>
    public static int Run(GameSession session, GameOptions options, TextWriter output, TextWriter error, StopSignals? stop = null)
    {
        using var game = HeadlessGame.Start(session.Services(), session.SceneOptions);
        var host = game.Host;
        var player = options.Autoplay ? game.Player : null;

        var wall = Stopwatch.StartNew();
        var engine = host.Engine;
        LevelGenerator? current = null;
        double levelStartTime = 0;
        long levelStartWall = 0;
        int reported = 0;
        (int Level, int W, int H, int Cubes) info = default;

        while (true)
        {
            if (options.MaxSeconds is double limit && host.Time >= limit)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"tidy-pixels: not finished within {limit} game seconds ({reported} of {options.Levels} levels completed)"));
                return TimedOut;
            }
            player?.BeforeFrame();
            host.Step();
            player?.AfterFrame();
            if (engine.QuitRequested || stop?.Requested == true)
                return 0;

            var level = engine.Scenes.ActiveScene == GameScene.Name ? engine.Managers.Find<LevelGenerator>() : null;
            if (level is not null && level != current && level.IsBuilt)
            {
                current = level;
                levelStartTime = host.Time;
                levelStartWall = wall.ElapsedMilliseconds;
                info = (engine.Managers.Get<GameManager>().Level, level.Width, level.Height, level.TotalCubes);
            }
            if (player is not null && player.LevelsCompleted > reported && engine.Scenes.Loads > 0 && engine.Managers.Find<LevelGenerator>() != current)
            {
                reported++;
                long ms = wall.ElapsedMilliseconds - levelStartWall;
                double seconds = host.Time - levelStartTime;
                long peak;
                using (var process = Process.GetCurrentProcess())
                    peak = process.PeakWorkingSet64 / (1024 * 1024);
                long ws = Environment.WorkingSet / (1024 * 1024);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {info.Level}  {info.W} x {info.H}  {info.Cubes} cubes  {seconds:0.0} game s  {ms} ms  working set {ws} MiB (peak {peak} MiB)"));
                if (reported >= options.Levels)
                    return 0;
            }
        }
    }
}
