using Arena.Content.Scenes;
using Arena.Game.Crowd;

namespace Arena.Game.Tests.Frame;

/// <summary>What a steady frame of a crowded arena allocates: the crowd fighting, a volley of arrows, a particle cloud.</summary>
public class ArenaFrameAllocationTests
{
    /// <summary>
    /// Started actions, their animation entries, delayed calls, contacts and pooled effects all reuse what
    /// they made once the crowd has reached its peaks. A pool meeting a new peak of simultaneous demand
    /// may still allocate (a frame in thousands), so the bound is a few bytes a frame on average, not 0.
    /// </summary>
    const double MaxBytesPerFrame = 8;

    /// <summary>
    /// A crowd held inside the walls keeps packing tighter around the hero for some 7,000 frames, and its contact
    /// sets climb to larger pooled sizes until it has: the window starts after that.
    /// </summary>
    const int WarmUpFrames = 8_000;

    [Fact]
    public void A_steady_crowded_frame_allocates_nearly_nothing()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost(GameScenes.BuildList);
        GameStart.OpenArena(host);
        var crowd = new ArenaCrowd(host, warmUpFrames: WarmUpFrames);

        const int Frames = 1_200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) crowd.Frame();
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;

        Assert.Equal(ArenaCrowd.Particles, crowd.Cloud.particleCount);
        Assert.True(perFrame < MaxBytesPerFrame, $"a steady arena frame allocated {perFrame:F1} B");
    }
}
