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
    /// <summary>Registers "Startup" and "Game"; returns the scene to open first.</summary>
    public static string Register(Engine engine, GameSceneOptions? options = null)
    {
        var plan = new LevelPlan(options ?? new GameSceneOptions());
        engine.Scenes.Register(StartupScene.Name, StartupScene.Build);
        engine.Scenes.Register(GameScene.Name, e => GameScene.Build(e, plan));
        return StartupScene.Name;
    }
}
