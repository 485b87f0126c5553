/*
 * Compares the engine's DrawnMeshRenderers and DrawnSpriteRenderers with what should draw after
 * renderers are switched, moved, added or destroyed. TestEngine.Start builds a scene in its
 * callback and host.Step runs one frame; the lists are read before a step as well as after it, so
 * they must be right in the middle of a frame too. One test goes through named ways of switching
 * off, one makes thousands of random changes, and one uses weak references to check that destroyed
 * objects can be collected.
 */
using System.Runtime.CompilerServices;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

/// <summary>
/// The engine's lists of the renderers that draw hold exactly the enabled renderers on active, live
/// objects, in the order of its full lists, whatever switched them off and on again.
/// </summary>
public class DrawnRendererTests
{
    /// <summary>
    /// The reference answer, worked out afresh from the full list on each call. Filtering keeps
    /// that list's order, and Assert.Equal compares item by item, so a renderer in the wrong place
    /// fails as a missing one does.
    /// </summary>
    private static List<MeshRenderer> ExpectedMeshes(Platform.Engine e) =>
        e.MeshRenderers.Where(r => !r.GameObject.IsDestroyed && r.IsActiveAndEnabled).ToList();

    private static List<SpriteRenderer> ExpectedSprites(Platform.Engine e) =>
        e.SpriteRenderers.Where(r => !r.GameObject.IsDestroyed && r.IsActiveAndEnabled).ToList();

    public static TheoryData<string> WaysOff => new() { "renderer", "object", "parent", "grandparent", "moved under inactive" };

    [Theory]
    [MemberData(nameof(WaysOff))]
    public void A_renderer_switched_off_leaves_the_list_and_comes_back_in_its_place(string way)
    {
        GameObject grand = null!, parent = null!, idle = null!;
        var cubes = new List<MeshRenderer>();
        using var host = TestEngine.Start(e =>
        {
            grand = e.Create("Board");
            parent = e.Create("Row", grand.Transform);
            idle = e.Create("Pool");
            idle.SetActive(false);
            for (int i = 0; i < 4; i++)
                cubes.Add(e.Create($"Cube{i}", parent.Transform).AddComponent<MeshRenderer>());
        });
        var engine = host.Engine;
        // A cube from the middle shows order: put back at the end of the list, it would give 0, 2,
        // 3, 1 and fail.
        var cube = cubes[1];
        Assert.Equal(cubes, engine.DrawnMeshRenderers);

        SwitchOff(way, cube, parent, grand, idle, off: true);
        // The first two ways and the move touch one cube and leave 0, 2 and 3. Switching off the
        // parent or grandparent takes all four, since they share the row.
        var expected = way is "renderer" or "object" or "moved under inactive" ? cubes.Where(c => c != cube).ToList() : new List<MeshRenderer>();
        Assert.Equal(expected, engine.DrawnMeshRenderers);
        // Nothing changes in this step; it checks that the frame's own work on the lists does not
        // bring the renderer back or drop another.
        host.Step();
        Assert.Equal(expected, engine.DrawnMeshRenderers);

        SwitchOff(way, cube, parent, grand, idle, off: false);
        Assert.Equal(cubes, engine.DrawnMeshRenderers);
        Assert.Equal(ExpectedMeshes(engine), engine.DrawnMeshRenderers);
    }

    /// <summary>
    /// Applies one way of switching off, or undoes it when off is false. Moving is the default
    /// case: the cube goes under the inactive pool object, then back under its row, without its own
    /// switches being touched.
    /// </summary>
    private static void SwitchOff(string way, MeshRenderer cube, GameObject parent, GameObject grand, GameObject idle, bool off)
    {
        switch (way)
        {
            case "renderer":
                cube.Enabled = !off;
                break;
            case "object":
                cube.GameObject.SetActive(!off);
                break;
            case "parent":
                parent.SetActive(!off);
                break;
            case "grandparent":
                grand.SetActive(!off);
                break;
            default:
                cube.Transform.SetParent(off ? idle.Transform : parent.Transform);
                break;
        }
    }

    [Fact]
    public void Destroyed_renderers_and_those_added_to_inactive_objects_are_not_drawn()
    {
        GameObject hidden = null!;
        MeshRenderer a = null!, b = null!;
        using var host = TestEngine.Start(e =>
        {
            hidden = e.Create("Hidden");
            hidden.SetActive(false);
            a = e.Create("A").AddComponent<MeshRenderer>();
            b = e.Create("B").AddComponent<MeshRenderer>();
        });
        var engine = host.Engine;
        // The renderer is enabled but its object is inactive from the start, so it must stay out
        // until SetActive below, with no step in between.
        var late = hidden.AddComponent<SpriteRenderer>();
        Assert.Empty(engine.DrawnSpriteRenderers);
        hidden.SetActive(true);
        Assert.Equal(new[] { late }, engine.DrawnSpriteRenderers);

        // One renderer is already off when destroyed and the other still draws, so both routes out
        // of the list are covered.
        a.Enabled = false;
        a.GameObject.Destroy();
        b.GameObject.Destroy();
        Assert.Empty(engine.DrawnMeshRenderers);
        a.Enabled = true; // switching on what is destroyed draws nothing
        Assert.Empty(engine.DrawnMeshRenderers);
        host.Step();
        Assert.Empty(engine.DrawnMeshRenderers);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Destroyed_objects_are_let_go_by_the_end_of_the_frame_though_nothing_reads_the_lists(bool timeStopped, bool switchedOffFirst)
    {
        // A headless run never reads the drawn lists, and with the pause menu up the frame's own lists
        // (animators, followers, delayed calls, tweens) do not run: a destroyed object must still go,
        // and so must one switched off in an earlier frame, which waited in the lists unread.
        using var host = TestEngine.Start(_ => { });
        var engine = host.Engine;
        engine.StopTime(timeStopped);
        // The host is passed only when the objects are to be switched off some frames before they
        // are destroyed.
        var gone = MakeAndDestroy(engine, switchedOffFirst ? host : null);
        host.Step();
        // The second collection takes what the first one left for finalizers. A weak reference
        // still alive after that means something holds the object.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive, "a destroyed object is still held by the engine"));
        // The tweens and delayed calls last 5 s, while at most three frames of 0.25 s have run, so
        // a count of zero means they were dropped with their objects and did not simply finish.
        Assert.Equal(0, engine.Tweens.Count);
        Assert.Equal(0, engine.Timers.Pending);
    }

    /// <summary>
    /// Kept out of line so that its locals are gone from the stack when the caller collects;
    /// inlined, a leftover reference could keep an object alive. Only weak references are handed
    /// back.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeAndDestroy(Platform.Engine engine, HeadlessHost? offFirst = null)
    {
        var refs = new List<WeakReference>();
        for (int i = 0; i < 20; i++)
        {
            var o = engine.Create("Cube" + i);
            o.AddComponent<MeshRenderer>();
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<Animator>();
            o.AddComponent<PathFollower>();
            o.AddComponent<Probe>().Invoke(nameof(Probe.Ping), 5f);
            engine.Tweens.LocalMove(o.Transform, System.Numerics.Vector3.One, 5f);
            refs.Add(new WeakReference(o));
        }
        // The step after switching off lets a frame pass with the objects inactive, so the
        // destruction falls in a later frame.
        if (offFirst is not null)
        {
            offFirst.Step();
            foreach (var o in engine.Objects)
                o.SetActive(false);
            offFirst.Step();
        }
        foreach (var o in engine.Objects)
            o.Destroy();
        return refs;
    }

    [Fact]
    public void Any_mix_of_switches_keeps_the_lists_equal_to_the_renderers_that_draw_in_order()
    {
        var objects = new List<GameObject>();
        using var host = TestEngine.Start(e =>
        {
            for (int i = 0; i < 40; i++)
            {
                // From 9 on, each third object hangs under an earlier one, giving chains such as
                // O27 under O9 under O3. As i / 3 is smaller than i, the parent already exists.
                var parent = i < 8 || i % 3 != 0 ? null : objects[i / 3].Transform;
                var o = e.Create($"O{i}", parent);
                // The two rules give a mix: O0 has both renderers, O6 only a mesh, O3 only a
                // sprite and O1 neither.
                if (i % 2 == 0)
                    o.AddComponent<MeshRenderer>();
                if (i % 5 != 1)
                    o.AddComponent<SpriteRenderer>();
                objects.Add(o);
            }
        });
        var engine = host.Engine;
        // The fixed seed replays the same 3000 steps, so a failure can be reproduced.
        var random = new Random(7);
        for (int step = 0; step < 3000; step++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(7))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    if (o.GetComponent<MeshRenderer>() is { } m)
                        m.Enabled = !m.Enabled;
                    break;
                case 2:
                    if (o.GetComponent<SpriteRenderer>() is { } s)
                        s.Enabled = !s.Enabled;
                    break;
                case 3:
                    var to = objects[random.Next(objects.Count)];
                    // An object must not go under itself or its own descendant, which would close
                    // a loop in the tree. One allowed move in four goes to the root instead.
                    if (!IsBelow(to.Transform, o.Transform) && !to.IsDestroyed)
                        o.Transform.SetParent(random.Next(4) == 0 ? null : to.Transform);
                    break;
                case 4:
                    // Destruction is held to one in twenty of these turns, so the tree built above
                    // lasts through many switches.
                    if (random.Next(20) == 0 && !o.IsDestroyed)
                    {
                        o.Destroy();
                        // Filtering on IsDestroyed, and not just removing o, keeps whatever else
                        // went with it from being picked in later steps.
                        objects.RemoveAll(x => x.IsDestroyed);
                        var made = engine.Create("Late");
                        made.AddComponent<MeshRenderer>();
                        objects.Add(made);
                    }
                    break;
                case 5:
                    host.Step();
                    break;
                default:
                    // Read in the middle of a frame's switches, as a renderer may.
                    break;
            }
            if (objects.Count == 0)
                break;
            // Compared after each single change, so a failure points at the step that caused it.
            Assert.Equal(ExpectedMeshes(engine), engine.DrawnMeshRenderers);
            Assert.Equal(ExpectedSprites(engine), engine.DrawnSpriteRenderers);
        }
    }

    /// <summary>
    /// Walks up from t to the root. It also answers true when t is the ancestor itself, which the
    /// move above relies on to refuse an object as its own parent.
    /// </summary>
    private static bool IsBelow(Platform.Transform t, Platform.Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
