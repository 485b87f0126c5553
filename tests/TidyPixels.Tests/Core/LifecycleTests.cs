/*
 * Checks the rules by which behaviours, scenes, timers, stopped time, triggers, pooled objects and
 * transforms act, by running a real engine without a window. Where frames matter, a test builds
 * its scene in the action it gives to the host, keeps the pieces it needs in captured locals, and
 * then moves the game on by hand with Step. Behaviours and routines append strings to a journal
 * list, so comparing the whole list checks the order and the number of callbacks at once. Tests
 * that pass no frame time count on steps of 0.25 seconds. The transform tests need no frames: they
 * set placements and compare what is read back, in places bit for bit. Hosts, engines and journals
 * are locals, so no test leans on what another left behind.
 */
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Objects_of_a_scene_are_all_created_before_any_first_frame_and_first_frames_come_before_frames()
    {
        // Declared outside the scene action because the action fills it through the probes while
        // the asserts below read it.
        var journal = new List<string>();
        using var host = TestEngine.Start(e =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                var p = e.Create(label).AddComponent<Probe>();
                // Fields are wired after AddComponent, as scene builders do: creation must see them.
                p.Journal = journal;
                p.Label = label;
            }
            var hidden = e.Create("hidden");
            var h = hidden.AddComponent<Probe>();
            h.Journal = journal;
            h.Label = "h";
            // Switched off while the scene is still being built, so its creation callback is held
            // back: the first assert finds only a and b in the journal.
            hidden.SetActive(false);
        });

        Assert.Equal(new[] { "a.created", "b.created" }, journal);
        host.Step();
        host.Step();
        // Both first-frame entries come before either frame entry, so the first step makes two
        // passes over the objects instead of finishing one object before the next. The second step
        // adds frames only.
        Assert.Equal(new[] { "a.created", "b.created", "a.first", "b.first", "a.frame", "b.frame", "a.frame", "b.frame" }, journal);

        journal.Clear();
        host.Engine.Find("hidden")!.SetActive(true);
        host.Step();
        // An object woken later catches up in one step: created, first frame, then its frame in
        // the same pass as the others. Its frame comes after those of a and b, which were running
        // before it.
        Assert.Equal(new[] { "h.created", "h.first", "a.frame", "b.frame", "h.frame" }, journal);
    }

    private class Framed : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnFrame() => Journal.Add($"{GameObject.Name}.frame");
    }

    /// <summary>
    /// Declares no callback itself, so it gets frames only if the engine also looks for the
    /// override in base classes; a check of the class's own methods alone would miss it.
    /// </summary>
    private sealed class FramedByItsBase : Framed
    {
    }

    private sealed class Unframed : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnFirstFrame() => Journal.Add($"{GameObject.Name}.first");
    }

    [Fact]
    public void Every_behaviour_with_a_frame_of_its_own_or_its_base_class_gets_it_in_the_order_added_and_only_those()
    {
        var journal = new List<string>();
        // Assigned inside the scene action, which runs during Start, so it is set by the time
        // behaviours are added to it below.
        GameObject late = null!;
        using var host = TestEngine.Start(e =>
        {
            e.Create("a").AddComponent<Framed>().Journal = journal;
            e.Create("b").AddComponent<Unframed>().Journal = journal;
            e.Create("c").AddComponent<FramedByItsBase>().Journal = journal;
            late = e.Create("d");
        });
        host.Step();
        // Added between steps to an object that already exists, to show that the frame order is
        // kept for late arrivals: they join behind a and c.
        late.AddComponent<FramedByItsBase>().Journal = journal;
        late.AddComponent<Unframed>().Journal = journal;
        host.Step();
        // The first three entries are the first step. In the second, d.first comes ahead of all
        // frames although d's frame-taking behaviour was added before the one that writes it,
        // because first frames are a pass of their own.
        Assert.Equal(new[] { "b.first", "a.frame", "c.frame", "d.first", "a.frame", "c.frame", "d.frame" }, journal);
    }

    [Fact]
    public void A_scene_load_asked_for_mid_frame_happens_at_the_end_of_it_and_keeps_only_objects_marked_to_survive()
    {
        var journal = new List<string>();
        // The host is made directly because two scenes must be registered under their own names
        // before Start picks one of them.
        var host = new HeadlessHost(frameTime: 0.25f);
        using var _ = host;
        int builds = 0;
        host.Engine.Scenes.Register("game", e =>
        {
            builds++;
            // The counter gives each load's object its own name, level1 and then level2, so a find
            // by name tells which load built it.
            e.Create($"level{builds}");
        });
        host.Engine.Scenes.Register("startup", e =>
        {
            var keeper = e.Create("sdk").AddComponent<Probe>();
            keeper.Journal = journal;
            keeper.Label = "sdk";
            keeper.KeepAcrossScenes();
        });
        host.Start("startup");
        host.Engine.Scenes.Load("game");
        // Load only notes the request. The scene is swapped during the next Step, so nothing of it
        // can be found yet.
        Assert.Null(host.Engine.Find("level1"));
        host.Step();
        Assert.NotNull(host.Engine.Find("level1"));
        Assert.NotNull(host.Engine.Find("sdk"));

        // The reference is taken before the second load, since afterwards the object can no longer
        // be looked up as a live one; IsDestroyed is then read from the old reference.
        var old = host.Engine.Find("level1")!;
        host.Engine.Scenes.Load("game");
        host.Step();
        Assert.True(old.IsDestroyed);
        Assert.NotNull(host.Engine.Find("level2"));
        // The kept object went through two loads with a single creation entry, so it was carried
        // over and not built or created anew.
        Assert.Equal(1, journal.Count(l => l == "sdk.created"));
        // An unregistered name fails in the Load call itself, where the caller can be found, and
        // not later when the load would take place.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Scenes.Load("nowhere"));
    }
}

public class TimingTests
{
    /// <summary>
    /// Each row holds a delay, a frame time and the step on which the call must come, for example
    /// 0.5 / 0.25 = 2. The others sit on a rounding edge: three times 0.1f is about 0.3000000045, a
    /// hair below 0.3f at about 0.3000000119, yet the call is due on step 3. A due check with no
    /// room for rounding could answer 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(4f, 1f / 60f, 240)]
    [InlineData(0.3f, 0.1f, 3)]
    public void A_delayed_call_comes_due_on_the_frame_its_time_has_passed(float delay, float frame, int expectedFrames)
    {
        var journal = new List<string>();
        Probe probe = null!;
        using var host = TestEngine.Start(e =>
        {
            probe = e.Create("p").AddComponent<Probe>();
            probe.Journal = journal;
        }, frame);
        // The method is given by name, and nameof keeps the string in step with the method if it
        // is renamed.
        probe.Invoke(nameof(Probe.Ping), delay);
        int frames = 0;
        // Looks for part of an entry, because the full one also carries the label and the time, as
        // in p.ping@1.
        while (!journal.Any(l => l.Contains("ping")))
        {
            host.Step();
            frames++;
            // Ends the test with a failure if the call never comes; without it the loop would run
            // for ever. The largest expected count is 240, so the limit is far out of reach of a
            // passing row.
            Assert.True(frames < 10_000);
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void A_delayed_call_of_an_unknown_method_fails_at_the_call_naming_it()
    {
        Probe probe = null!;
        using var host = TestEngine.Start(e => probe = e.Create("p").AddComponent<Probe>());
        // The misspelt name must be refused when Invoke is called and not a second later when it
        // comes due, where nothing would point to the caller. No step is taken, which proves it.
        var ex = Assert.Throws<InvalidOperationException>(() => probe.Invoke("Pnig", 1f));
        Assert.Contains("Pnig", ex.Message);
    }

    [Fact]
    public void Routines_step_first_inside_the_start_call_then_once_a_frame_and_wait_in_game_seconds()
    {
        var journal = new List<string>();
        Probe probe = null!;
        // The probe is not given this journal, so the list holds the routine's entries alone and
        // can be compared whole.
        using var host = TestEngine.Start(e => probe = e.Create("p").AddComponent<Probe>());

        IEnumerator<object?> Steps()
        {
            journal.Add($"one@{host.Time}");
            yield return null;
            journal.Add($"two@{host.Time}");
            yield return 0.5f;
            journal.Add($"three@{host.Time}");
        }

        probe.StartRoutine(Steps());
        // No step has run yet, so the part up to the first yield was run by StartRoutine itself,
        // at time 0.
        Assert.Equal(new[] { "one@0" }, journal);
        host.Step();
        host.Step();
        host.Step();
        host.Step();
        // Yielding null resumes on the next step, at 0.25. Yielding 0.5f from there comes due at
        // 0.25 + 0.5 = 0.75, the third step. The fourth step shows that a finished routine adds
        // nothing more.
        Assert.Equal(new[] { "one@0", "two@0.25", "three@0.75" }, journal);
    }

    [Fact]
    public void Stop_all_and_deactivating_the_host_end_its_routines_but_not_those_of_other_hosts()
    {
        Probe a = null!, b = null!;
        using var host = TestEngine.Start(e =>
        {
            a = e.Create("a").AddComponent<Probe>();
            b = e.Create("b").AddComponent<Probe>();
        });
        int ticksA = 0, ticksB = 0;
        // Ticks before it yields, so each start counts one tick at once and each step one more. It
        // never ends by itself; only the engine can stop it.
        IEnumerator<object?> Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }

        a.StartRoutine(Count(() => ticksA++));
        a.StartRoutine(Count(() => ticksA++));
        b.StartRoutine(Count(() => ticksB++));
        host.Step();
        a.StopAllRoutines();
        host.Step();
        // Two routines on a tick once at the start and once in the first step, 2 + 2 = 4, and then
        // are stopped. The one on b goes on through the second step: 1 + 1 + 1 = 3.
        Assert.Equal(4, ticksA);
        Assert.Equal(3, ticksB);

        // Off and on again with no step between: the routine ends at the moment of switching off,
        // so being active again by the next step does not bring it back.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(3, ticksB);
    }
}

public class StoppedTimeTests
{
    /// <summary>
    /// Opts in to frames while the time is stopped, as the counterpart to the plain Probe, whose
    /// frames must cease.
    /// </summary>
    private sealed class MenuProbe : Behaviour
    {
        public int Frames;

        protected internal override bool RunsWhileStopped => true;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void With_the_time_stopped_no_delayed_call_routine_tween_or_frame_moves_and_each_resumes_with_the_time_it_had_left()
    {
        var journal = new List<string>();
        Probe probe = null!;
        MenuProbe menu = null!;
        using var host = TestEngine.Start(e =>
        {
            probe = e.Create("p").AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = "p";
            menu = e.Create("menu").AddComponent<MenuProbe>();
        });
        var engine = host.Engine;
        IEnumerator<object?> Wait()
        {
            yield return 1f;
            journal.Add($"routine@{host.Time}");
        }
        // The delayed call, the routine's wait and the tween all last 1 second from time 0, so
        // after two steps of 0.25 each has exactly half left.
        probe.Invoke(nameof(Probe.Ping), 1f);
        probe.StartRoutine(Wait());
        engine.Tweens.LocalMove(probe.Transform, new Vector3(4f, 0f, 0f), 1f, Ease.Linear);
        host.Step();
        host.Step();
        // Drops the creation and frame entries of the run-up, so that any entry found after the
        // stop was written during it.
        journal.Clear();
        int menuFrames = menu.Frames;

        engine.StopTime(true);
        // Twenty steps are 5 seconds of unscaled time, ten times what the timers have left, so one
        // that counted the wrong clock would fire here.
        for (int i = 0; i < 20; i++)
            host.Step();
        Assert.Empty(journal);
        Assert.Equal(0.5, host.Time);
        // The tween stands halfway, 2 of 4, and has not drifted during the stop.
        Assert.Equal(2f, probe.Transform.LocalPosition.X, 3);
        Assert.Equal(menuFrames + 20, menu.Frames);
        // Both deltas are checked because they part here: game time adds nothing per step while
        // unscaled time keeps the host's 0.25.
        Assert.Equal(0f, engine.Clock.DeltaTime);
        Assert.Equal(0.25f, engine.Clock.UnscaledDeltaTime);

        engine.StopTime(false);
        host.Step();
        // The time is now 0.75, so only the frame shows; a timer that had lost its remaining half
        // second would fire already.
        Assert.Equal(new[] { "p.frame" }, journal);
        host.Step();
        // At time 1 all three end on the same step, and the order in the list is part of the rule:
        // frames, then delayed calls, then routines.
        Assert.Equal(new[] { "p.frame", "p.frame", "p.ping@1", "routine@1" }, journal);
        Assert.Equal(4f, probe.Transform.LocalPosition.X, 3);

        // A scene load while stopped starts the time again: the next scene plays.
        engine.StopTime(true);
        engine.Scenes.Load("s");
        host.Step();
        Assert.False(engine.IsTimeStopped);
    }
}

public class TriggerAndPoolTests
{
    [Fact]
    public void A_contact_is_reported_once_per_entry_and_disabled_colliders_take_no_part()
    {
        var journal = new List<string>();
        GameObject trigger = null!, cube = null!, off = null!;
        using var host = TestEngine.Start(e =>
        {
            trigger = e.Create("tube");
            trigger.AddComponent<TriggerVolume>().Radius = 0.5f;
            var p = trigger.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "tube";
            cube = e.Create("cube");
            cube.AddComponent<SphereCollider>().Radius = 0.4f;
            cube.Transform.LocalPosition = new Vector3(5, 0, 0);
            off = e.Create("off");
            // This collider stands at the origin, right on the trigger, so only its being disabled
            // keeps it out of the journal.
            off.AddComponent<SphereCollider>().Enabled = false;
        });
        host.Step();
        Assert.DoesNotContain("tube.enter cube", journal);

        // The radii reach 0.5 + 0.4 = 0.9, so at 0.8 the spheres touch, where at 5 they did not.
        // Three steps follow to show that staying inside is not reported again.
        cube.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        host.Step();
        host.Step();
        host.Step();
        Assert.Equal(1, journal.Count(l => l == "tube.enter cube"));
        Assert.DoesNotContain("tube.enter off", journal);

        // Leaving and coming back is a new entry; so is moving the trigger onto the collider.
        cube.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step();
        // Now the trigger moves and the collider rests at 5: the distance is 0.5, within 0.9. An
        // engine that looked only at moved colliders would miss this entry.
        trigger.Transform.LocalPosition = new Vector3(4.5f, 0, 0);
        host.Step();
        Assert.Equal(2, journal.Count(l => l == "tube.enter cube"));

        // Switched off, it leaves and comes back unseen; switched on where it now stands, it enters again.
        var collider = cube.Require<SphereCollider>();
        cube.Transform.LocalPosition = new Vector3(20, 0, 0);
        // The step lets the trigger notice the exit before the collider is switched off, so the
        // return below cannot pass as one long stay.
        host.Step();
        collider.Enabled = false;
        host.Step();
        cube.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(2, journal.Count(l => l == "tube.enter cube"));
        // The collider does not move here; enabling it where it already touches must count as an
        // entry of its own.
        collider.Enabled = true;
        host.Step();
        Assert.Equal(3, journal.Count(l => l == "tube.enter cube"));
    }

    [Fact]
    public void Two_colliders_entering_in_one_frame_are_both_reported()
    {
        var journal = new List<string>();
        using var host = TestEngine.Start(e =>
        {
            var t = e.Create("tube");
            t.AddComponent<TriggerVolume>().Radius = 1f;
            var p = t.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "tube";
            // Both spheres are left at the origin, inside the trigger, so they enter on the same
            // step and neither report may replace the other.
            for (int i = 0; i < 2; i++)
                e.Create($"c{i}").AddComponent<SphereCollider>().Radius = 0.3f;
        });
        host.Step();
        Assert.Contains("tube.enter c0", journal);
        Assert.Contains("tube.enter c1", journal);
    }

    /// <summary>
    /// Compares the engine's contact search with a plain check of the trigger against every
    /// collider, which is slow but simple enough to serve as the measure. A change to the search
    /// must keep the two counts equal.
    /// </summary>
    [Fact]
    public void The_grid_finds_the_same_contacts_as_checking_every_collider()
    {
        TriggerVolume trigger = null!;
        var colliders = new List<SphereCollider>();
        using var host = TestEngine.Start(e =>
        {
            var container = e.Create("board");
            // The board is scaled and turned so that the 40 by 40 colliders do not line up with
            // the world axes; local placements used by mistake for world ones would then give
            // other counts.
            container.Transform.LocalScale = new Vector3(1.5f);
            container.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            for (int x = -20; x < 20; x++)
            {
                for (int z = -20; z < 20; z++)
                {
                    var c = e.Create($"c{x},{z}", container.Transform);
                    c.Transform.LocalPosition = new Vector3(x, 0, z);
                    var s = c.AddComponent<SphereCollider>();
                    s.Radius = 0.5f;
                    colliders.Add(s);
                }
            }
            var t = e.Create("tube");
            trigger = t.AddComponent<TriggerVolume>();
            trigger.Shape = TriggerShape.Box;
            trigger.HalfExtents = new Vector3(1.2f, 0.5f, 0.7f);
            t.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        });
        foreach (var p in new[] { new Vector3(0, 0.3f, 0), new Vector3(7.3f, 0.9f, -3.1f), new Vector3(-12, 0, 15) })
        {
            trigger.Transform.LocalPosition = p;
            host.Step();
            Assert.Equal(host.Engine.Physics.CountTouchingAllPairs(trigger, colliders), trigger.Inside.Count);
            // Two counts of zero would agree as well, so each place must have something to find.
            Assert.True(trigger.Inside.Count > 0);
        }

        // Colliders that rise into cells where none has been, and the trigger over them there.
        for (int i = 0; i < 3; i++)
            colliders[i].Transform.LocalPosition = new Vector3(i, 9, 0);
        // The trigger has no parent, so a world position can be set as its local one. The lifted
        // row is at height 9 * 1.5 = 13.5, far above the rest of the board, which leaves exactly
        // three colliders to find.
        trigger.Transform.LocalPosition = colliders[1].Transform.Position;
        host.Step();
        Assert.Equal(3, trigger.Inside.Count);
        Assert.Equal(host.Engine.Physics.CountTouchingAllPairs(trigger, colliders), trigger.Inside.Count);
    }

    [Fact]
    public void The_pool_reuses_given_back_instances_with_the_template_placement_under_the_new_parent()
    {
        int built = 0;
        var template = new Prefab("puff", e =>
        {
            // Counts runs of the builder, which is how the test tells a reused instance from a
            // newly built one.
            built++;
            var o = e.Create("puff");
            o.Transform.LocalPosition = new Vector3(0, 2, 0);
            return o;
        });
        GameObject parent = null!;
        using var host = TestEngine.Start(e =>
        {
            parent = e.Create("tube");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        });
        var pool = host.Engine.Pool;
        var first = pool.Take(template, parent.Transform);
        // The template's own offset (0, 2, 0) is kept as the local placement under the parent at
        // (10, 0, 0).
        Assert.Equal(new Vector3(10, 2, 0), first.Transform.Position);
        // Moves the instance away from the template placement, so that the next Take must restore
        // it and cannot pass by luck.
        first.Transform.LocalPosition = new Vector3(3, 3, 3);
        // The return is delayed by 2 seconds: after one step of 0.25 the object is still active,
        // and the run that follows carries it past the due time.
        pool.Return(first, 2f);
        host.Step();
        Assert.True(first.ActiveSelf);
        host.Run(2);
        Assert.False(first.ActiveSelf);

        var again = pool.Take(template, null);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        // With no parent the template's local offset is the world position, so this shows that
        // both the old parent and the (3, 3, 3) are gone.
        Assert.Equal(new Vector3(0, 2, 0), again.Transform.Position);
        Assert.Equal(1, built);
        // The only instance is in use again, so the pool has none to hand out and must build a
        // second.
        Assert.NotSame(first, pool.Take(template, null));
        Assert.Equal(2, built);
    }
}

public class TransformTests
{
    private static Platform.Engine NewEngine() => new(new EngineServices());

    [Fact]
    public void World_and_local_placements_agree_under_rotated_and_scaled_parents()
    {
        using var e = NewEngine();
        var root = e.Create("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.Create("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes +z to +x; the parent's scale doubles the offset.
        AssertNear(new Vector3(3, 2, 3), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        // The world offset from the root is (0, 0, 4). Undoing the quarter turn makes it -4 along
        // local x, and undoing the scale of 2 leaves -2.
        child.Transform.Position = new Vector3(1, 2, 7);
        AssertNear(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        // Re-parenting keeps the world placement, or the local one when asked to.
        var other = e.Create("other");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 7), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // The new parent is neither turned nor scaled, so the local position is the world one less
        // the parent's: 1 - (-5) = 6 in x.
        AssertNear(new Vector3(6, 2, 7), child.Transform.LocalPosition);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        AssertNear(new Vector3(6, 2, 7), child.Transform.LocalPosition);
        // The kept local (6, 2, 7) is doubled to (12, 4, 14), turned to (14, 4, -12) and moved by
        // the root's (1, 2, 3).
        AssertNear(new Vector3(15, 6, -9), child.Transform.Position);
    }

    /// <summary>
    /// Each row gives angles to set and the same angles brought into one turn: -30 + 360 = 330, 370
    /// - 360 = 10, 725 - 720 = 5. The tiny negative angle wraps to just under 360.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, -0.0001f, 0f, 0f, 359.9999f)]
    [InlineData(10f, -90f, 725f, 10f, 270f, 5f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var e = NewEngine();
        var o = e.Create("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(ex, ey, ez), o.Transform.LocalEulerAngles);

        // Read back through the quaternion too, as a parent makes world angles do.
        var parent = e.Create("parent");
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var world = o.Transform.EulerAngles;
        foreach (var a in new[] { world.X, world.Y, world.Z })
            Assert.InRange(a, 0f, 359.99999f);
        // These angles are worked out again from a quaternion, which costs digits, hence the wider
        // tolerance.
        AssertNear(new Vector3(ex, ey, ez), world, 1e-2f);
    }

    [Fact]
    public void Pitching_down_a_quarter_turn_looks_straight_down()
    {
        using var e = NewEngine();
        var cam = e.Create("cam");
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // A positive turn about x takes +z towards -y, so 90 degrees of pitch points the forward
        // axis straight down.
        AssertNear(new Vector3(0, -1, 0), cam.Transform.Forward);
    }

    [Fact]
    public void A_placement_set_again_bit_for_bit_is_kept_and_any_other_value_is_taken()
    {
        using var e = NewEngine();
        var parent = e.Create("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var o = e.Create("o");

        // -0 equals 0 as a number, but it is another value, which later sums can tell apart.
        o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        o.Transform.LocalPosition = new Vector3(-0f, 1f, 0f);
        // A setter that skips unchanged values must compare bits: by == the second write looks the
        // same as the first, and the sign would be lost.
        Assert.True(float.IsNegative(o.Transform.LocalPosition.X));
        o.Transform.LocalScale = new Vector3(-0f, 1f, 1f);
        Assert.True(float.IsNegative(o.Transform.LocalScale.X));
        o.Transform.LocalScale = Vector3.One;

        // The same angles set again after the rotation was changed another way turn the object back.
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var turned = o.Transform.LocalRotation;
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(turned, o.Transform.LocalRotation);
        // Changes the rotation without going through angles. If the angles set before were still
        // taken as current, setting them again below would be skipped as no change and the object
        // would stay unturned.
        o.Transform.LocalRotation = Quaternion.Identity;
        AssertNear(Vector3.Zero, o.Transform.LocalEulerAngles);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(turned, o.Transform.LocalRotation);
        AssertNear(new Vector3(0, 90, 0), o.Transform.LocalEulerAngles);
        // Keeping the world turn of 90 under a parent turned by 45 rewrites the local turn to 45.
        // This is another way for remembered angles to go stale, so setting 90 afterwards must
        // take effect and give 90 + 45 = 135 in the world.
        o.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(0, 45, 0), o.Transform.LocalEulerAngles);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(0, 135, 0), o.Transform.EulerAngles);
    }

    [Fact]
    public void A_world_rotation_or_matrix_read_alone_follows_every_later_move_of_a_parent()
    {
        using var e = NewEngine();
        var root = e.Create("root");
        var mid = e.Create("mid", root.Transform);
        var leaf = e.Create("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The rotation alone is read, the matrix is not, and then the other way round.
        AssertNear(Vector3.Zero, leaf.Transform.EulerAngles);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Reading the rotation must not mark the matrix as up to date too: the position read next
        // still has to take in the root's turn.
        AssertNear(new Vector3(0, 90, 0), leaf.Transform.EulerAngles);
        AssertNear(new Vector3(1, 0, 0), leaf.Transform.Position);
        // The other order: the position is read first after this turn, and the rotation must still
        // notice it. Two quarter turns make 180, which takes the leaf's +z offset to -z.
        mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(0, 0, -1), leaf.Transform.Position);
        AssertNear(new Vector3(0, 180, 0), leaf.Transform.EulerAngles);
    }

    [Fact]
    public void The_local_matrix_is_the_product_of_scale_rotation_and_translation_to_the_bit()
    {
        // Zeros of either sign, ones, cube sizes, tiny and huge values, and values that are not finite:
        // where the product leaves +0 for a -0 or spreads a NaN, so must the short way.
        float[] values = { 0f, -0f, 1f, -1f, 0.5f, -0.94f, 1e-30f, -1e-30f, 3e38f, float.PositiveInfinity, float.NaN };
        // A fixed seed gives the same draws on each run, so a failure can be repeated.
        var random = new Random(11);
        float Pick() => random.Next(3) == 0 ? values[random.Next(values.Length)] : (float)(random.NextDouble() * 20 - 10);
        for (int i = 0; i < 20000; i++)
        {
            var scale = new Vector3(Pick(), Pick(), Pick());
            var position = new Vector3(Pick(), Pick(), Pick());
            // Takes three kinds of rotation in turn: any normalized quaternion, one made of signed
            // zeros with a w of zero or one of either sign, and one from angles. The factor 36
            // stretches ordinary draws from -10..10 to a full turn either way.
            var rotation = (i % 3) switch
            {
                0 => Quaternion.Normalize(new Quaternion(Pick(), Pick(), Pick(), Pick())),
                1 => new Quaternion(values[random.Next(2)], values[random.Next(2)], values[random.Next(2)], values[random.Next(4)]),
                _ => EulerAngles.ToQuaternion(new Vector3(Pick(), Pick(), Pick()) * 36f),
            };
            // The order is fixed by the row-vector convention of System.Numerics: scale acts
            // first, then rotation, then translation.
            var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var local = Platform.Transform.LocalMatrix(scale, rotation, position);
            for (int k = 0; k < 16; k++)
            {
                // Bits are compared because == would call -0 and 0 equal and a NaN unequal to
                // itself. Row is k / 4 and column k % 4, so k = 14 is reported as M43.
                if (BitConverter.SingleToInt32Bits(product[k / 4, k % 4]) != BitConverter.SingleToInt32Bits(local[k / 4, k % 4]))
                    Assert.Fail($"scale {scale}, rotation {rotation}, position {position}: M{k / 4 + 1}{k % 4 + 1} is {local[k / 4, k % 4]}, the product gives {product[k / 4, k % 4]}");
            }
        }
    }

    [Fact]
    public void A_position_or_rotation_read_while_out_of_date_is_the_one_the_whole_matrix_gives_to_the_bit()
    {
        // A tube, a follower, a spinner turned by angles and a cube at the spinner's origin (or not), made
        // twice: one chain is read for positions while out of date, the other for its whole matrices.
        // Values that are not finite or overflow a product must spread as the matrices spread them.
        float[] values = { 0f, -0f, 1f, -1f, 0.5f, 1e-30f, 3e19f, 3e38f, float.PositiveInfinity, float.NaN };
        var random = new Random(5);
        // One draw in four is a special value. 3e19 is among them because it is finite while its
        // square, 9e38, is beyond the largest float, about 3.4e38.
        float Pick() => random.Next(4) == 0 ? values[random.Next(values.Length)] : (float)(random.NextDouble() * 20 - 10);
        Vector3 Pick3() => new(Pick(), Pick(), Pick());
        // Half of the places are an origin of signed zeros, so that any shorter path for a part at
        // its parent's origin is tried as often as the general one.
        Vector3 Place() => random.Next(2) == 0 ? new Vector3(values[random.Next(2)], values[random.Next(2)], values[random.Next(2)]) : Pick3();
        using var e = NewEngine();
        for (int i = 0; i < 3000; i++)
        {
            var settings = new (Vector3 Position, Vector3 Scale, Vector3 Angles)[4];
            for (int k = 0; k < settings.Length; k++)
                settings[k] = (Place(), random.Next(3) == 0 ? Pick3() : Vector3.One, Pick3() * 36f);
            // Builds a fresh chain in which each part is the child of the one before it, so part 0
            // is the root and the last part depends on all the others.
            Platform.Transform[] Chain()
            {
                var chain = new Platform.Transform[settings.Length];
                for (int k = 0; k < chain.Length; k++)
                    chain[k] = e.Create($"part {k}", k == 0 ? null : chain[k - 1]).Transform;
                return chain;
            }
            var alone = Chain();
            var whole = Chain();
            for (int round = 0; round < 2; round++)
            {
                foreach (var chain in new[] { alone, whole })
                {
                    for (int k = 0; k < chain.Length; k++)
                    {
                        chain[k].LocalPosition = settings[k].Position;
                        chain[k].LocalScale = settings[k].Scale;
                        chain[k].LocalEulerAngles = settings[k].Angles;
                    }
                }
                // Reads from the leaf up to the root, so each part is asked while its parents are
                // still out of date. Going from the root down would bring the parents up to date
                // first and leave the harder case untested.
                for (int k = alone.Length - 1; k >= 0; k--)
                {
                    // The two chains have the same settings but are read apart, so the matrix read
                    // on one cannot refresh what the other is about to work out alone.
                    AssertSameBits(whole[k].LocalToWorld.Translation, alone[k].Position, $"round {round}, part {k}, {string.Join("; ", settings)}");
                    AssertSameBits(whole[k].Rotation, alone[k].Rotation, $"round {round}, part {k}, {string.Join("; ", settings)}");
                }
                // The second round sets the spinner's angles and every place once more, so nothing read before may linger.
                settings[2].Angles += new Vector3(7f, 3.5f, 0f);
                settings[3].Position = Place();
            }
            // Each pass adds eight objects to the one engine; without this, 3000 passes would pile
            // up 24000 of them.
            foreach (var t in alone.Concat(whole))
                t.GameObject.Destroy();
        }
    }

    /// <summary>
    /// Compares bits, so a -0 in place of 0 fails and equal NaNs pass. The text in what carries the
    /// drawn settings, without which a failure among random cases could not be traced.
    /// </summary>
    private static void AssertSameBits(Vector3 expected, Vector3 actual, string what)
    {
        for (int i = 0; i < 3; i++)
        {
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(actual[i]))
                Assert.Fail($"{what}: got {actual}, the matrix gives {expected}");
        }
    }

    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what)
    {
        for (int i = 0; i < 4; i++)
        {
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(actual[i]))
                Assert.Fail($"{what}: got rotation {actual}, the matrix's way gives {expected}");
        }
    }

    /// <summary>
    /// Compares component by component and lets a difference of about 360 pass, so that one helper
    /// serves positions and angles: expected 0 and got 359.99995 differ from a whole turn by
    /// 0.00005, within the default tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        for (int i = 0; i < 3; i++)
        {
            float a = actual[i], b = expected[i];
            // 0 and 360 are the same angle only for angle vectors; positions never come near 360.
            if (MathF.Abs(a - b) > tolerance && MathF.Abs(MathF.Abs(a - b) - 360f) > tolerance)
                Assert.Fail($"expected {expected}, got {actual}");
        }
    }
}
