using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

/// <summary>The engine's cheap paths: children kept without a list, colliders kept out of the grid while off.</summary>
public class UpkeepTests
{
    [Fact]
    public void Children_keep_their_order_by_index_in_both_directions_through_moves_and_destruction()
    {
        Platform.Engine engine = null!;
        using var host = TestEngine.Start(e => engine = e);
        var parent = engine.Create("parent");
        var other = engine.Create("other");
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            engine.Create("c" + i, parent.Transform);
            names.Add("c" + i);
        }

        void Check()
        {
            var t = parent.Transform;
            Assert.Equal(names.Count, t.ChildCount);
            for (int i = 0; i < t.ChildCount; i++)
                Assert.Equal(names[i], t.GetChild(i).GameObject.Name);
            for (int i = t.ChildCount - 1; i >= 0; i--)
                Assert.Equal(names[i], t.GetChild(i).GameObject.Name);
            // Jumps read from either end or from the last index read.
            foreach (int i in new[] { 5, 0, names.Count - 1, 6, 4, names.Count / 2 })
                Assert.Equal(names[i], t.GetChild(i).GameObject.Name);
        }

        Check();
        parent.Transform.GetChild(7);
        parent.Transform.GetChild(3).SetParent(other.Transform);
        names.Remove("c3");
        Check();
        parent.Transform.GetChild(0).SetParent(null);
        names.Remove("c0");
        parent.Transform.GetChild(parent.Transform.ChildCount - 1).GameObject.Destroy();
        names.Remove("c11");
        Check();
        other.Transform.GetChild(0).SetParent(parent.Transform);
        names.Add("c3");
        Check();
        Assert.Equal(0, other.Transform.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(names.Count));

        // Destroying a parent takes every child with it; the one moved to the root stays.
        parent.Destroy();
        host.Step();
        Assert.All(engine.Objects, o => Assert.DoesNotContain(o.Name, names));
        Assert.Contains(engine.Objects, o => o.Name == "c0");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_while_off_is_found_where_it_is_when_it_comes_back_on(bool byObject)
    {
        var journal = new List<string>();
        GameObject cube = null!;
        SphereCollider collider = null!;
        using var host = TestEngine.Start(e =>
        {
            var tube = e.Create("tube");
            tube.AddComponent<TriggerVolume>().Radius = 0.5f;
            var p = tube.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "tube";
            cube = e.Create("cube");
            collider = cube.AddComponent<SphereCollider>();
            collider.Radius = 0.4f;
            cube.Transform.LocalPosition = new Vector3(20, 0, 0);
        });
        host.Step();

        void Switch(bool on)
        {
            if (byObject)
                cube.SetActive(on);
            else
                collider.Enabled = on;
        }

        // Off, carried into the trigger, and left there for a few frames: no contact.
        Switch(false);
        host.Step();
        cube.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        host.Step();
        host.Step();
        Assert.DoesNotContain("tube.enter cube", journal);

        // Back on without moving: the contact is found at once.
        Switch(true);
        host.Step();
        Assert.Single(journal, l => l == "tube.enter cube");

        // Off, carried far away, back on: it is no longer inside, so a return is a new entry.
        Switch(false);
        host.Step();
        cube.Transform.LocalPosition = new Vector3(-30, 0, 0);
        Switch(true);
        host.Step();
        cube.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        host.Step();
        Assert.Equal(2, journal.Count(l => l == "tube.enter cube"));
    }
}
