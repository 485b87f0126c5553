using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

/// <summary>Records the engine's calls into a shared journal, so tests can check their order.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = new();

    public string Label = "";

    protected internal override void OnCreated() => Journal.Add($"{Label}.created");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}.first");

    protected internal override void OnFrame() => Journal.Add($"{Label}.frame");

    protected internal override void OnTriggerEnter(SphereCollider other) => Journal.Add($"{Label}.enter {other.GameObject.Name}");

    public void Ping() => Journal.Add($"{Label}.ping@{Engine.Clock.Time:0.###}");
}

internal static class TestEngine
{
    /// <summary>An engine with one scene "s" built by <paramref name="build"/>, loaded at once.</summary>
    public static HeadlessHost Start(Action<Platform.Engine> build, float frameTime = 0.25f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Engine.Scenes.Register("s", build);
        host.Start("s");
        return host;
    }
}
