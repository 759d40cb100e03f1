using System.Numerics;
using Arena.Engine.Navigation;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Navigation;

/// <summary>
/// A* corner to corner across a 100 × 100 grid (then path smoothing). "Arena": one cell in five
/// blocked at random plus three walls with gaps, like a cluttered fighting floor. "Maze": the same
/// clutter with two long walls that force a serpentine route, so most of the grid is expanded.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PathFinderBenchmarks
{
    readonly PathFinder finder = new();
    readonly List<int> cells = new(512);
    readonly List<Vector3> points = new(64);
    NavGrid grid = null!;

    [Params("Arena", "Maze")]
    public string Layout { get; set; } = "Arena";

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(3);
        grid = new NavGrid(Vector3.Zero, 1f, 100, 100);
        for (int z = 0; z < 100; z++)
        for (int x = 0; x < 100; x++)
            grid.SetWalkable(x, z, Random.value > 0.2f);
        for (int i = 0; i < 90; i++)
        {
            if (Layout == "Maze")
            {
                grid.SetWalkable(33, i, false);
                grid.SetWalkable(66, 99 - i, false);
            }
            else if (i % 30 < 22)
            {
                grid.SetWalkable(25 + i / 2, 30, false);
                grid.SetWalkable(70, 5 + i, false);
                grid.SetWalkable(10 + i, 75, false);
            }
        }
        grid.SetWalkable(0, 0, true);
        grid.SetWalkable(99, 99, true);
        if (!finder.FindPath(grid, 0, 0, 99, 99, 20_000, cells)) throw new InvalidOperationException("The benchmark grid has no path.");
        Console.WriteLine($"// {Layout}: {finder.LastExpanded} nodes expanded, {cells.Count} cells on the path");
    }

    [Benchmark]
    public int FindPath()
    {
        finder.FindPath(grid, 0, 0, 99, 99, 20_000, cells);
        PathFinder.Smooth(grid, cells, points);
        return points.Count;
    }
}
