using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The scene the game opens in: it holds only the start-up object, which opens the level scene.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Engine e) => e.Create("SDK").AddComponent<SDK>();
}

/// <summary>Registers the game's scenes on an engine.</summary>
public static class GameSetup
{
    /// <summary>Registers "Startup", "Game", "Gallery" and "Editor"; returns the scene to open first.</summary>
    public static string Register(Engine engine, GameSceneOptions? options = null) => Install(engine, options).FirstScene;

    /// <summary>Registers the scenes and the keys' controls, and returns the run the scenes share (its gallery, its replays, the drop of a picture).</summary>
    public static GameRun Install(Engine engine, GameSceneOptions? options = null)
    {
        var run = new GameRun(engine, options ?? new GameSceneOptions());
        // The keys and the gamepad, in every scene of the run (when the host reads any).
        engine.Keys.Controls = new KeyControls(engine);
        engine.Scenes.Register(StartupScene.Name, StartupScene.Build);
        engine.Scenes.Register(GameScene.Name, e => GameScene.Build(e, run));
        engine.Scenes.Register(GalleryScene.Name, e => GalleryScene.Build(e, run));
        engine.Scenes.Register(EditorScene.Name, e => EditorScene.Build(e, run));
        engine.Scenes.Register(ShopScene.Name, e => ShopScene.Build(e, run));
        return run;
    }
}
