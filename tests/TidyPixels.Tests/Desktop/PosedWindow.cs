using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A level played in a real window by a script instead of a player: the script runs inside each
/// frame before the step (and may reach the managers by name), and the frames it asks for are read.
/// As fast as the machine draws, each frame stepped by 1/60 s.
/// </summary>
internal static class PosedWindow
{
    public static void Run(int width, int height, Texture map, int frames, Action<Engine> script,
        Func<bool> readNow, Action<Engine, RenderedImage> read, Func<bool> done, BoardDrawing drawing = BoardDrawing.Merged)
    {
        var data = Directory.CreateTempSubdirectory("tidy-posed-window-");
        try
        {
            DesktopHost.RenderFramesToImage(
                new DesktopOptions
                {
                    Width = width,
                    Height = height,
                    DataDirectory = data.FullName,
                    TargetFps = 0,
                    Pointer = new ScriptedPointer(),
                    BeforeStep = e => CurrentEngine.Within(e, () => script(e)),
                    ReadFrameWhen = _ => readNow(),
                    FrameRead = read,
                    QuitWhen = _ => done(),
                    MeshDrawing = BoardDrawings.For(drawing),
                },
                new EngineServices
                {
                    Log = new CapturedLog(),
                    Resources = Fixtures.Levels(map),
                    Random = new SeededRandom(1),
                },
                e => GameSetup.Register(e, new GameSceneOptions { AcceptAnyPicture = true }), StartupScene.Name, frames);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
