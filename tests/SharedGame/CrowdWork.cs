namespace Arena.Game.Crowd;

/// <summary>
/// The work a crowded frame does that grows with the crowd, averaged over the frames counted: arrows
/// that came back to the free list and flew again, live particles, playing particle systems, and the
/// contact pairs (solids pushed apart and trigger contacts begun) of one physics step.
/// </summary>
public readonly record struct CrowdWork(double ArrowsPerFrame, double Particles, double ParticleSystems, double ContactPairsPerStep);
