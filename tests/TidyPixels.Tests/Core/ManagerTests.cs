using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

/// <summary>A manager of the tests: it notes, on each frame, which one its class name finds.</summary>
internal sealed class Keeper : Manager<Keeper>
{
    public string Label = "";

    public string SeenOnFrame = "";

    protected internal override void OnFrame() => SeenOnFrame = Instance.Label;
}

internal sealed class Helper : OptionalManager<Helper>
{
}

public class ManagerTests
{
    [Fact]
    public void A_scene_load_forgets_the_managers_it_destroys_and_keeps_the_one_kept_across_loads()
    {
        int loads = 0;
        using var host = TestEngine.Start(e =>
        {
            loads++;
            var kept = e.Create("Kept").AddComponent<Keeper>();
            kept.Label = "kept " + loads;
            if (loads == 1)
                kept.KeepAcrossScenes();
            if (loads == 1)
                e.Create("Helper").AddComponent<Helper>();
        });
        var engine = host.Engine;
        var first = engine.Managers.Get<Keeper>();
        Assert.NotNull(engine.Managers.Find<Helper>());

        engine.Scenes.Load("s");
        host.Step();

        // The second scene's keeper registered last, so it is the live one; the helper went with its scene.
        Assert.Equal("kept 2", engine.Managers.Get<Keeper>().Label);
        Assert.True(first.GameObject.IsAlive);
        Assert.Null(engine.Managers.Find<Helper>());
        var missing = Assert.Throws<InvalidOperationException>(() => engine.Managers.Get<Helper>());
        Assert.Contains("Helper", missing.Message);
    }

    [Fact]
    public void The_class_name_finds_the_engine_that_steps_and_outside_a_frame_says_how_to_reach_one()
    {
        using var a = TestEngine.Start(e => e.Create("A").AddComponent<Keeper>().Label = "a");
        using var b = TestEngine.Start(e => e.Create("B").AddComponent<Keeper>().Label = "b");
        a.Step();
        b.Step();
        a.Step();
        Assert.Equal("a", a.Engine.Managers.Get<Keeper>().SeenOnFrame);
        Assert.Equal("b", b.Engine.Managers.Get<Keeper>().SeenOnFrame);

        var outside = Assert.Throws<InvalidOperationException>(() => Keeper.Instance);
        Assert.Contains("engine.Managers", outside.Message);
        string seen = "";
        CurrentEngine.Within(b.Engine, () =>
        {
            CurrentEngine.Within(a.Engine, () => seen += Keeper.Instance.Label);
            seen += Keeper.Instance.Label;
        });
        // A call within a call is the inner engine's, and the outer one's again once it returns.
        Assert.Equal("ab", seen);
        Assert.Null(CurrentEngine.Value);
    }
}
