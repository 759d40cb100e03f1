using System.Globalization;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Particles;
using Arena.Engine.Rendering;

namespace Arena.Desktop.Bench;

/// <summary>
/// Times the frames of the render benchmark: the first <see cref="Warmup"/> frames settle the driver
/// and the scene, the next <see cref="Measured"/> are kept, then the mean and 99th percentile are printed.
/// A frame that saves a screenshot is left out, as the picture's encoding is no part of drawing.
/// </summary>
public sealed class RenderBench(string renderer)
{
    public const int Warmup = 60;
    public const int Measured = 600;
    public const int Frames = Warmup + Measured;

    readonly double[] times = new double[Measured];
    int count;
    long allocatedAtStart = -1;
    long allocated;

    public void Add(int frame, double milliseconds, bool recorded)
    {
        if (frame < Warmup) return;
        // Managed bytes the main thread allocates across the measured frames (the frame loop and every pass).
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (allocatedAtStart < 0)
        {
            allocatedAtStart = now;
            return;
        }
        if (!recorded || count == times.Length) return;
        allocated = now - allocatedAtStart;
        times[count++] = milliseconds;
    }

    /// <summary>One line: what was drawn and by which renderer, the mean and 99th percentile frame time in milliseconds, and the bytes allocated meanwhile.</summary>
    public string Report(GameLoop loop)
    {
        int figures = loop.TryGetSystem<AnimationSystem>()?.Active.Count ?? 0;
        int particles = 0;
        if (loop.TryGetSystem<ParticleSystemManager>() is { } manager)
            foreach (var ps in manager.Active) particles += ps.particleCount;
        int shots = 0;
        if (loop.TryGetSystem<RenderSets>() is { } sets)
            foreach (var shape in sets.FlatShapes) if (!shape.liesFlat) shots++;
        var scene = $"{figures} figures, {particles} particles, {shots} shots, drawn by '{renderer}'";
        if (count == 0) return $"Render benchmark: {scene}; no frames measured.";
        var sorted = times[..count];
        Array.Sort(sorted);
        double mean = sorted.Average();
        // Nearest rank: the smallest time at or above 99 % of the frames.
        double p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * count) - 1, 0, count - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"Render benchmark: {scene}; {count} frames at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}: mean {mean:F2} ms, p99 {p99:F2} ms, {allocated} B allocated");
    }
}
