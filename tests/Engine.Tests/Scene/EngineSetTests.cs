/*
 * Checks how membership of stepped sets changes as components come and go, first on ComponentSet
 * itself and then through the particle and audio systems. Members makes plain components on named
 * objects, and Names turns a set's content into a list whose order can be compared. The system
 * tests play, pause or hide a component, step the host past its running time, and look at whether
 * it is still listed.
 */
using Arena.Engine.Audio;
using Arena.Engine.Particles;

namespace Arena.Engine.Tests.Scene;

/// <summary>The sets systems step (particles, sounds, drawables) and the loop's per-hook lists, under pooling churn.</summary>
public class EngineSetTests
{
    sealed class Member : Component;

    /// <summary>
    /// Needs a live host, since it creates real objects; the index in each name lets tests compare
    /// order as text.
    /// </summary>
    static Member[] Members(int n)
    {
        var made = new Member[n];
        for (int i = 0; i < n; i++) made[i] = new GameObject("m" + i).AddComponent<Member>();
        return made;
    }

    static string[] Names(ComponentSet<Member> set) => set.Items.Select(m => m.name).ToArray();

    [Fact]
    public void Members_that_leave_and_join_again_keep_the_order_they_joined_in()
    {
        using var host = new HeadlessHost();
        var m = Members(5);
        var set = new ComponentSet<Member>();
        foreach (var c in m) set.Add(c);
        set.Remove(m[1]);
        set.Remove(m[3]);
        // Joining after a leave puts m1 at the end, while adding m0, which never left, changes
        // nothing and keeps it in front.
        set.Add(m[1]);
        set.Add(m[0]);

        Assert.Equal(["m0", "m2", "m4", "m1"], Names(set));
        set.Remove(m[4]);
        Assert.Equal(["m0", "m2", "m1"], Names(set));
    }

    [Fact]
    public void A_step_skips_members_an_earlier_step_removed_or_hid_and_runs_those_it_added_next_time()
    {
        using var host = new HeadlessHost();
        var m = Members(4);
        var set = new ComponentSet<Member>();
        for (int i = 0; i < 3; i++) set.Add(m[i]);
        var seen = new List<string>();
        set.Step((c, _) =>
        {
            seen.Add(c.name);
            // While m0 is being stepped it removes m1, hides m2 and adds m3. None of the three may
            // run in this pass: the first two are skipped and the newcomer waits for the next.
            if (c == m[0])
            {
                set.Remove(m[1]);
                m[2].gameObject.SetActive(false);
                set.Add(m[3]);
            }
        }, 0);
        Assert.Equal(["m0"], seen);

        seen.Clear();
        set.Step((c, _) => seen.Add(c.name), 0);
        // m3 now has its turn, and m2 is still hidden, so it is passed over.
        Assert.Equal(["m0", "m3"], seen);
    }

    [Fact]
    public void A_set_nobody_steps_stays_as_small_as_its_members_however_often_they_leave_and_join()
    {
        using var host = new HeadlessHost();
        var m = Members(3);
        var set = new ComponentSet<Member>();
        // That makes 30,000 joins and leaves without a single Step, so the set cannot count on
        // stepping to clear out members that have left.
        for (int round = 0; round < 10_000; round++)
            foreach (var c in m)
            {
                set.Add(c);
                set.Remove(c);
            }
        set.Add(m[2]);
        Assert.Equal(["m2"], Names(set));
    }

    [Fact]
    public void A_component_can_belong_to_one_set_only()
    {
        using var host = new HeadlessHost();
        var c = Members(1)[0];
        var first = new ComponentSet<Member>();
        first.Add(c);
        // Adding twice to the same set is harmless and not counted: one Remove below is enough to
        // free the component for another set.
        first.Add(c);
        Assert.Throws<InvalidOperationException>(() => new ComponentSet<Member>().Add(c));
        first.Remove(c);
        var second = new ComponentSet<Member>();
        second.Add(c);
        Assert.Single(second.Items);
        Assert.Empty(first.Items);
    }

    [Fact]
    public void Finished_particle_systems_leave_the_stepped_set_and_join_it_again_when_they_play_or_emit()
    {
        using var host = new HeadlessHost(0.1f);
        var manager = host.Loop.GetSystem<ParticleSystemManager>();
        var ps = new GameObject("spark").AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.2f;
        // Emission stops at 0.2 s and the last particle lives 0.15 s more, so by 0.35 s nothing is
        // left. The six steps last 0.6 s.
        ps.startLifetime = 0.15f;
        ps.emissionRate = 20f;
        Assert.Contains(ps, manager.Active);

        host.Step(6);
        Assert.False(ps.isPlaying);
        // Finishing takes the system out of the stepped set but leaves its object shown.
        Assert.True(ps.gameObject.activeSelf);
        Assert.DoesNotContain(ps, manager.Active);

        // Emit brings the system back at once, without Play, and it leaves again when its three
        // particles have died; 0.3 s is twice their lifetime.
        ps.Emit(3);
        Assert.Contains(ps, manager.Active);
        host.Step(3);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, manager.Active);

        ps.gameObject.SetActive(false);
        // Play on a hidden object does not join the set, but the request is remembered and takes
        // effect when the object is shown.
        ps.Play();
        Assert.DoesNotContain(ps, manager.Active);
        ps.gameObject.SetActive(true);
        Assert.Contains(ps, manager.Active);
        host.Step();
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Idle_audio_sources_are_not_stepped_and_a_one_shot_wakes_one_until_it_ends()
    {
        using var host = new HeadlessHost(0.1f);
        var audio = host.Loop.GetSystem<AudioSystem>();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        Assert.Empty(audio.Sources);

        // The clip holds 25 samples at 100 a second, so it lasts 0.25 s: still playing after two
        // steps of 0.1 and over after the third.
        source.PlayOneShot(AudioClip.Create("tick", new float[25], 1, 100));
        Assert.Contains(source, audio.Sources);
        host.Step(2);
        Assert.True(source.isPlaying);
        host.Step(1);
        Assert.False(source.isPlaying);
        Assert.Empty(audio.Sources);

        source.clip = AudioClip.Create("hum", new float[100], 1, 100);
        // Pausing a source that is not playing must not keep the Play that follows from starting
        // it.
        source.Pause();
        source.Play();
        source.Pause();
        // Two seconds pass, twice the length of this clip, yet the paused source neither ends nor
        // leaves the set. After UnPause the full second is still to play, which takes the ten
        // steps below.
        host.Step(20);
        Assert.True(source.isPaused);
        Assert.Contains(source, audio.Sources);
        source.UnPause();
        host.Step(10);
        Assert.False(source.isPlaying);
        Assert.Empty(audio.Sources);
    }
}
