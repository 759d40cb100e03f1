/*
 * Checks that SkeletonAnimation follows game time, rebuilds itself on request and copes without an
 * asset, and that SkeletonShapes writes the expected triangles. The component tests open a
 * HeadlessHost first, add the component to a GameObject, and then step the host so that the frame
 * loop advances the track and poses the bones. The shape test needs no host, because it calls the
 * writer on a bare Skeleton.
 */
using Arena.Engine.Animation;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    /// <summary>
    /// The asset is assigned after AddComponent, so the tests rely on the component taking it up
    /// later, at the first use of AnimationState or the first frame.
    /// </summary>
    static SkeletonAnimation Make(string name = "fighter")
    {
        var anim = new GameObject(name).AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = SkeletonDataAsset.FromData(Fixtures.Data());
        return anim;
    }

    [Fact]
    public void The_loop_advances_shown_skeletons_in_game_time_and_poses_them()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = Make();
        var entry = anim.AnimationState.SetAnimation(0, "walk", true);
        var events = new List<string>();
        entry.Event += (_, e) => events.Add(e.String);
        host.Step(3);
        Assert.Equal(0.3f, entry.TrackTime, 4);
        // Three 0.1 s frames pass "left" but not "right", which arrives in the three running
        // frames at the end; the inactive and zero-timeScale frames between them add no track
        // time.
        Assert.Equal(["left"], events);
        Assert.Equal(27f, anim.skeleton.Bones[1].Rotation, 3);

        anim.gameObject.SetActive(false);
        host.Step(5);
        Assert.Equal(0.3f, entry.TrackTime, 4);

        anim.gameObject.SetActive(true);
        Time.timeScale = 0f;
        host.Step(2);
        Time.timeScale = 1f;
        Assert.Equal(0.3f, entry.TrackTime, 4);
        host.Step(3);
        Assert.Equal(["left", "right"], events);
    }

    [Fact]
    public void Initialize_with_overwrite_swaps_data_and_applies_the_flip()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = Make();
        anim.AnimationState.SetAnimation(0, "walk", true);
        var other = new SkeletonData("other", [new BoneData(0, "root", null) { X = 2 }], []);
        anim.skeletonDataAsset = SkeletonDataAsset.FromData(other);
        anim.initialFlipX = true;
        anim.Initialize(overwrite: false);
        Assert.Equal("dummy", anim.skeleton.Data.Name);
        anim.Initialize(overwrite: true);
        host.Step();
        Assert.Same(other, anim.skeleton.Data);
        Assert.Null(anim.AnimationState.GetCurrent(0));
        Assert.Equal(-1f, anim.skeleton.ScaleX);
        // The root's X of 2 times the flipped ScaleX of -1 gives -2.
        Assert.Equal(-2f, anim.skeleton.Bones[0].WorldX, 5);
    }

    [Fact]
    public void A_missing_asset_logs_once_and_stands_in_with_an_empty_skeleton()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var anim = new GameObject("ghost").AddComponent<SkeletonAnimation>();
        host.Step();
        Assert.Single(anim.skeleton.Bones);
        Assert.Single(log.Errors, e => e.Contains("'ghost'"));
    }

    [Fact]
    public void Shapes_are_flat_triangles_in_the_object_plane()
    {
        var skeleton = new Skeleton(Fixtures.Data());
        var positions = new Vector3[SkeletonShapes.MaxVertices(skeleton.Data)];
        var colors = new Color[positions.Length];
        var world = Matrix4x4.CreateTranslation(10, 0, 5);
        int n = SkeletonShapes.Write(skeleton, world, positions, colors);
        Assert.Equal(6, n);
        // An unwritten entry would keep Z = 0 and fail here, so the 6 vertices must fill the whole
        // MaxVertices buffer.
        Assert.All(positions, p => Assert.InRange(p.Z, 4.99f, 5f));
        // The world matrix adds 10, so the box spans 1 to 3 in skeleton space.
        Assert.Equal(11f, positions.Min(p => p.X), 4);
        Assert.Equal(13f, positions.Max(p => p.X), 4);
        Assert.All(colors, c => Assert.Equal(Color.red, c));
    }
}
