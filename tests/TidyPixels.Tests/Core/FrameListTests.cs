using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Core;

/// <summary>
/// The frame advances only the animators that play, the followers that move and the particle effects
/// that play, and one that stopped is advanced again as soon as it has work: played again, switched
/// on, or given a path.
/// </summary>
public class FrameListTests
{
    private static (HeadlessHost Host, Animator Animator, List<float> Samples) OneShotAnimator()
    {
        Animator animator = null!;
        var samples = new List<float>();
        var host = TestEngine.Start(e =>
        {
            animator = e.Create("Pop").AddComponent<Animator>();
            animator.AddState("Pop", new DelegateClip(0.5f, false, (_, t) => samples.Add(t)));
        });
        return (host, animator, samples);
    }

    [Fact]
    public void A_finished_animator_leaves_the_frame_and_comes_back_when_played_again()
    {
        var (host, animator, samples) = OneShotAnimator();
        using (host)
        {
            for (int i = 0; i < 6; i++)
                host.Step();
            Assert.True(animator.IsFinished);
            Assert.Equal(0, host.Engine.PlayingAnimators);
            int played = samples.Count;

            animator.Play("Pop");
            host.Step();
            Assert.Equal(1, host.Engine.PlayingAnimators);
            Assert.Equal(played + 1, samples.Count);
            Assert.Equal(0f, samples[^1]);
        }
    }

    [Fact]
    public void A_particle_effect_plays_through_its_duration_leaves_the_frame_and_plays_again_when_its_object_comes_back()
    {
        ParticleEffect puff = null!, idle = null!;
        using var host = TestEngine.Start(e =>
        {
            puff = e.Create("Puff").AddComponent<ParticleEffect>();
            puff.Duration = 0.6f;
            idle = e.Create("Idle").AddComponent<ParticleEffect>();
            idle.PlayOnActivate = false;
        });
        puff.Play();
        Assert.Equal(1, host.Engine.PlayingEffects);
        host.Step();
        host.Step();
        Assert.Equal(0.5f, puff.Time);
        host.Step();
        Assert.False(puff.IsPlaying);
        host.Step();
        Assert.Equal(0, host.Engine.PlayingEffects);

        // Switched off mid-play it stops; switched on again it plays from the start, as the desktop draws it.
        puff.GameObject.SetActive(false);
        puff.GameObject.SetActive(true);
        Assert.True(puff.IsPlaying);
        host.Step();
        Assert.Equal(0.25f, puff.Time);
        puff.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0.25f, puff.Time);
        Assert.Equal(0, host.Engine.PlayingEffects);
        Assert.False(idle.IsPlaying);
    }

    [Theory]
    [InlineData(false)] // the animator itself switched off and on
    [InlineData(true)] // its parent object switched off and on
    public void A_switched_off_animator_leaves_the_frame_and_resumes_where_it_was(bool parentOff)
    {
        Animator animator = null!;
        GameObject parent = null!;
        var samples = new List<float>();
        using var host = TestEngine.Start(e =>
        {
            parent = e.Create("Parent");
            animator = e.Create("Spin", parent.Transform).AddComponent<Animator>();
            animator.AddState("Spin", new DelegateClip(10f, true, (_, t) => samples.Add(t)));
        });
        host.Step();
        host.Step();
        if (parentOff)
            parent.SetActive(false);
        else
            animator.Enabled = false;
        host.Step();
        host.Step();
        Assert.Equal(0, host.Engine.PlayingAnimators);
        int before = samples.Count;
        if (parentOff)
            parent.SetActive(true);
        else
            animator.Enabled = true;
        host.Step();
        Assert.Equal(1, host.Engine.PlayingAnimators);
        Assert.Equal(before + 1, samples.Count);
        Assert.True(samples[^1] > samples[before - 1], "it resumed from its time, it did not start over");
    }

    [Fact]
    public void A_follower_moves_only_while_it_has_a_path_and_a_speed()
    {
        PathFollower follower = null!;
        PathCurve path = null!;
        using var host = TestEngine.Start(e =>
        {
            path = e.Create("Path").AddComponent<PathCurve>();
            path.Points = new[] { Vector3.Zero, new Vector3(0f, 10f, 0f) };
            follower = e.Create("Cube").AddComponent<PathFollower>();
        });
        host.Step();
        Assert.Equal(0, host.Engine.RunningFollowers);

        follower.Path = path;
        follower.Speed = 4f;
        host.Step();
        Assert.Equal(1, host.Engine.RunningFollowers);
        Assert.Equal(1f, follower.Transform.Position.Y, 4);

        follower.Speed = 0f;
        host.Step();
        Assert.Equal(0, host.Engine.RunningFollowers);
        follower.Speed = 4f;
        host.Step();
        Assert.Equal(2f, follower.Transform.Position.Y, 4);
    }

    [Fact]
    public void Followers_on_a_curve_whose_parent_moves_between_frames_walk_the_curve_where_it_is_now()
    {
        // Two followers on one curve under a moving tube: the first of a frame brings the curve's points
        // up to date, the second takes them as they are; a move to new values, a move back to the old
        // ones and a set to the same ones must each be seen as the curve is then.
        PathFollower first = null!, second = null!;
        GameObject tube = null!;
        using var host = TestEngine.Start(e =>
        {
            tube = e.Create("Tube");
            var path = e.Create("Path", tube.Transform).AddComponent<PathCurve>();
            path.Points = new[] { Vector3.Zero, new Vector3(0f, 10f, 0f) };
            foreach (var name in new[] { "First", "Second" })
            {
                var f = e.Create(name).AddComponent<PathFollower>();
                f.Path = path;
                f.Speed = 6f;
                (first, second) = name == "First" ? (f, second) : (first, f);
            }
        });
        var places = new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f), Vector3.Zero, new Vector3(0f, 0f, -2f) };
        foreach (var place in places)
        {
            tube.Transform.LocalPosition = place;
            host.Step();
            foreach (var f in new[] { first, second })
            {
                Assert.Equal(place.X, f.Transform.Position.X, 5);
                Assert.Equal(place.Z, f.Transform.Position.Z, 5);
            }
        }
    }
}
