using Arena.Game.Crowd;

namespace Arena.Game.Benchmarks;

/// <summary>
/// The arena frame's core work written as plainly as it can be, on flat arrays and nothing of the engine or
/// the game: the floor the arena frame benchmark measures against. Each 1/60 s frame runs the 0.02 s fixed
/// steps that are due, as the game loop does. A step walks the agents at the hero, pushes overlapping agents
/// apart (and out of the hero) through a uniform grid rebuilt by a counting sort, keeps them inside the
/// walls, runs their attack timers, and moves 300 spheres across the floor against the agents' boxes
/// through the same grid, a hit starting the agent's flash timer and sending the sphere off again from the
/// west wall. The frame then counts the flash timers down and integrates 5,000 particles under gravity.
/// <para>
/// What it leaves out, and the arena frame pays for: skeletal animation and its events, hit and
/// attack effects and their pools, sound, the HUD's bars, the fighters' actions and their delayed calls,
/// contact events delivered to every component of both objects, the component frame hooks, targeting
/// queries, path finding, transforms with parents, and the general shapes (capsules, rotated boxes) of a
/// physics world that does not know its colliders are upright agents.
/// </para>
/// </summary>
public sealed class PlainArenaFrame
{
    public const float FrameTime = 1f / 60f;
    public const float FixedStep = 0.02f;
    const int Spheres = ArenaCrowd.Arrows;
    const int ParticleCount = ArenaCrowd.Particles;
    const float HalfX = 14.7f, HalfZ = 9.7f;
    const float AgentRadius = 0.6f, AgentSpeed = 2.5f;
    const float HeroRadius = 0.56f;
    const float AttackRange = 1.6f, AttackPause = 1.2f, FlashTime = 0.15f;
    const float SphereRadius = 0.3f, SphereSpeed = 20f;
    const float Cell = 1.5f;
    static readonly int Columns = (int)MathF.Ceiling(2f * HalfX / Cell), Rows = (int)MathF.Ceiling(2f * HalfZ / Cell);

    readonly int agents;
    readonly float[] ax, az, attackTimer, flashTimer;
    readonly float[] sx, sz;
    readonly float[] px, py, pz, vx, vy, vz;
    // The grid: agents sorted by cell, cellStart[c]..cellStart[c + 1] the agents of cell c.
    readonly int[] cellOf, cellStart, sorted;
    float accumulator;
    uint seed = 7;

    long framesCounted, steps, relaunched, contactPairs;

    public PlainArenaFrame(int agents)
    {
        this.agents = agents;
        ax = new float[agents];
        az = new float[agents];
        attackTimer = new float[agents];
        flashTimer = new float[agents];
        cellOf = new int[agents];
        sorted = new int[agents];
        cellStart = new int[Columns * Rows + 1];
        for (int i = 0; i < agents; i++)
        {
            do
            {
                ax[i] = Range(-HalfX + AgentRadius, HalfX - AgentRadius);
                az[i] = Range(-HalfZ + AgentRadius, HalfZ - AgentRadius);
            } while (ax[i] * ax[i] + az[i] * az[i] < 4f);
            attackTimer[i] = Range(0f, AttackPause);
        }
        sx = new float[Spheres];
        sz = new float[Spheres];
        for (int i = 0; i < Spheres; i++)
        {
            sx[i] = Range(-HalfX, 0f);
            sz[i] = Range(-HalfZ + 1f, HalfZ - 1f);
        }
        px = new float[ParticleCount];
        py = new float[ParticleCount];
        pz = new float[ParticleCount];
        vx = new float[ParticleCount];
        vy = new float[ParticleCount];
        vz = new float[ParticleCount];
        for (int i = 0; i < ParticleCount; i++)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
            float length = MathF.Max(MathF.Sqrt(x * x + y * y + z * z), 1e-3f);
            vx[i] = 5f * x / length;
            vy[i] = 5f * y / length;
            vz[i] = 5f * z / length;
        }
    }

    /// <summary>Hits the spheres have scored on the agents since the start: a check that the work is done, not skipped.</summary>
    public long Hits { get; private set; }

    /// <summary>The same counts the arena crowd gathers, averaged since the start: one particle system, every sphere hit or lost counted as relaunched.</summary>
    public CrowdWork Work
    {
        get
        {
            double frames = Math.Max(framesCounted, 1);
            return new CrowdWork(relaunched / frames, ParticleCount, 1, contactPairs / (double)Math.Max(steps, 1));
        }
    }

    public void Frame()
    {
        accumulator += FrameTime;
        while (accumulator >= FixedStep)
        {
            accumulator -= FixedStep;
            Step(FixedStep);
            steps++;
        }
        for (int i = 0; i < agents; i++) flashTimer[i] = MathF.Max(flashTimer[i] - FrameTime, 0f);
        const float Fall = -9.81f * 0.5f * FrameTime;
        for (int i = 0; i < ParticleCount; i++)
        {
            vy[i] += Fall;
            px[i] += vx[i] * FrameTime;
            py[i] += vy[i] * FrameTime;
            pz[i] += vz[i] * FrameTime;
        }
        framesCounted++;
    }

    void Step(float dt)
    {
        Walk(dt);
        BuildGrid();
        PushApart();
        MoveSpheres(dt);
    }

    /// <summary>Agents walk at the hero (at the origin) until in reach, then attack whenever their timer allows.</summary>
    void Walk(float dt)
    {
        for (int i = 0; i < agents; i++)
        {
            float x = ax[i], z = az[i];
            float distance = MathF.Sqrt(x * x + z * z);
            attackTimer[i] -= dt;
            if (distance > AttackRange)
            {
                float stride = AgentSpeed * dt / distance;
                ax[i] = x - x * stride;
                az[i] = z - z * stride;
            }
            else if (attackTimer[i] <= 0f) attackTimer[i] = AttackPause;
        }
    }

    void BuildGrid()
    {
        Array.Clear(cellStart);
        for (int i = 0; i < agents; i++)
        {
            int c = CellAt(ax[i], az[i]);
            cellOf[i] = c;
            cellStart[c]++;
        }
        // Running sums put each cell's end in its slot; filling each range from its back then leaves its start there.
        for (int c = 1; c < Columns * Rows; c++) cellStart[c] += cellStart[c - 1];
        cellStart[Columns * Rows] = agents;
        for (int i = agents - 1; i >= 0; i--) sorted[--cellStart[cellOf[i]]] = i;
    }

    /// <summary>Each agent moves half the overlap out of every agent it overlaps, all of it out of the hero, then back inside the walls.</summary>
    void PushApart()
    {
        const float Touch = 2f * AgentRadius, HeroTouch = AgentRadius + HeroRadius;
        for (int i = 0; i < agents; i++)
        {
            float x = ax[i], z = az[i];
            int cx = Column(x), cz = Row(z);
            for (int row = Math.Max(cz - 1, 0); row <= Math.Min(cz + 1, Rows - 1); row++)
                for (int column = Math.Max(cx - 1, 0); column <= Math.Min(cx + 1, Columns - 1); column++)
                {
                    int c = row * Columns + column;
                    for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                    {
                        int j = sorted[k];
                        if (j == i) continue;
                        float dx = x - ax[j], dz = z - az[j];
                        float squared = dx * dx + dz * dz;
                        if (squared >= Touch * Touch) continue;
                        contactPairs++;
                        float distance = MathF.Sqrt(squared);
                        if (distance < 1e-4f)
                        {
                            x += 0.5f * Touch;
                            continue;
                        }
                        float push = 0.5f * (Touch - distance) / distance;
                        x += dx * push;
                        z += dz * push;
                    }
                }
            float fromHero = MathF.Sqrt(x * x + z * z);
            if (fromHero < HeroTouch && fromHero > 1e-4f)
            {
                contactPairs++;
                float push = (HeroTouch - fromHero) / fromHero;
                x += x * push;
                z += z * push;
            }
            ax[i] = Math.Clamp(x, -HalfX + AgentRadius, HalfX - AgentRadius);
            az[i] = Math.Clamp(z, -HalfZ + AgentRadius, HalfZ - AgentRadius);
        }
    }

    /// <summary>
    /// Spheres fly east at a height the agents' boxes span, so a hit is decided in the ground plane; one that
    /// meets an agent's box, or the east wall, starts again from the west.
    /// </summary>
    void MoveSpheres(float dt)
    {
        for (int s = 0; s < Spheres; s++)
        {
            float x = sx[s] + SphereSpeed * dt, z = sz[s];
            bool gone = x > HalfX;
            if (!gone)
            {
                int cx = Column(x), cz = Row(z);
                for (int row = Math.Max(cz - 1, 0); row <= Math.Min(cz + 1, Rows - 1) && !gone; row++)
                    for (int column = Math.Max(cx - 1, 0); column <= Math.Min(cx + 1, Columns - 1) && !gone; column++)
                    {
                        int c = row * Columns + column;
                        for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                        {
                            int a = sorted[k];
                            // The distance from the sphere's centre to the agent's box.
                            float dx = MathF.Max(MathF.Abs(x - ax[a]) - AgentRadius, 0f), dz = MathF.Max(MathF.Abs(z - az[a]) - AgentRadius, 0f);
                            if (dx * dx + dz * dz > SphereRadius * SphereRadius) continue;
                            flashTimer[a] = FlashTime;
                            contactPairs++;
                            Hits++;
                            gone = true;
                            break;
                        }
                    }
            }
            if (gone)
            {
                relaunched++;
                x = -HalfX + 1.5f;
                z = Range(-HalfZ + 1f, HalfZ - 1f);
            }
            sx[s] = x;
            sz[s] = z;
        }
    }

    static int Column(float x) => Math.Clamp((int)((x + HalfX) / Cell), 0, Columns - 1);

    static int Row(float z) => Math.Clamp((int)((z + HalfZ) / Cell), 0, Rows - 1);

    static int CellAt(float x, float z) => Row(z) * Columns + Column(x);

    /// <summary>A seeded uniform draw (xorshift), so every run flies the same spheres.</summary>
    float Range(float min, float max)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return min + (max - min) * (seed >> 8) * (1f / (1 << 24));
    }
}
