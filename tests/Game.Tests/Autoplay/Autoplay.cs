using System.Numerics;
using Arena.Content.Actors;
using Arena.Content.Hud;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Effects;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Frame;
using Arena.Game.UI;

namespace Arena.Game.Tests.Autoplay;

/// <summary>
/// A scripted player of the whole game: from the loading scene into the arena, then rounds of one
/// minute each, in which it spawns every enemy kind at the levels the stat bands turn on, steers in
/// circles with the keys and with the joystick, switches weapon and play mode from the pause panel and
/// restarts the arena at the round's end. It records what a player would notice went wrong.
/// </summary>
sealed class Autoplay : IDisposable
{
    public const int FramesPerRound = 60 * 60;
    public static readonly int[] Levels = [1, 25, 26];

    /// <summary>The hero stands the whole round and hits hard enough that even the boss falls within it.</summary>
    const int HeroHp = 10_000_000, HeroAtk = 1200;

    static readonly (bool w, bool d, bool s, bool a)[] KeyCircle =
    [
        (true, false, false, false), (true, true, false, false), (false, true, false, false), (false, true, true, false),
        (false, false, true, false), (false, false, true, true), (false, false, false, true), (true, false, false, true),
    ];

    readonly ScriptedInput input;
    readonly int seed;
    Player? hero;
    readonly Dictionary<Character, (bool dead, int hp)> seen = [];
    /// <summary>Frames each fighter has been shown in a row.</summary>
    readonly Dictionary<Character, int> shownFor = [];
    int heroHp;
    int frameInRound;

    public Autoplay(int seed)
    {
        this.seed = seed;
        Engine.Maths.Random.InitState(seed);
        Host = new HeadlessHost(GameScenes.BuildList);
        input = ScriptedInput.For(Host.Loop);
        GameStart.OpenArena(Host);
        BeginRound();
    }

    public HeadlessHost Host { get; }
    public int Round { get; private set; }
    public int DamageDealt { get; private set; }
    public int DamageTaken { get; private set; }
    public HashSet<int> KindsDied { get; } = [];

    /// <summary>Presses of the spawn control that brought an enemy in.</summary>
    public int Spawned { get; private set; }
    public HashSet<Type> BossSkillsUsed { get; } = [];

    /// <summary>The first fighters seen with their centre off the floor inside the walls, with the frame.</summary>
    public List<string> Escapes { get; } = [];

    /// <summary>Objects of the scene, leaving out the persistent effect pools (which only grow).</summary>
    public int LiveObjects => Host.Loop.Objects.Count(o => o.IsAlive() && !UnderEffectManager(o));

    /// <summary>The persistent effect pools, one list an effect name.</summary>
    public static IEnumerable<List<EffectAbstract>> EffectPools
    {
        get
        {
            if (EffectManager.Instance is not { } m) return [];
            return m.list.Concat(m.listCombat).Concat(m.listEnemyEffects).Concat(m.listUiEffects);
        }
    }

    /// <summary>Effects of the persistent pools still playing.</summary>
    public static int EffectsInUse => EffectPools.Sum(p => p.Count(e => e.IsAlive() && e.IsUsing()));

    /// <summary>Effects made so far in the persistent effect pools.</summary>
    public static int EffectsMade => EffectPools.Sum(p => p.Count);

    /// <summary>Per effect pool, the most effects in use at once over the whole run.</summary>
    public Dictionary<List<EffectAbstract>, int> PeakInUse { get; } = [];

    /// <summary>The pooling manager's free lists with the parents their shots are made under, by name.</summary>
    public static (string name, int made, int free)[] ShotLists()
    {
        PoolingManager p = PoolingManager.Instance!;
        return
        [
            ("bullets", p.baseAmmoPar!.childCount, p.listBaseAmmos.Count),
            ("arrows", p.playerArrowPar!.childCount, p.playerArrows.Count),
            ("summoning bombs", p.summonSoulBombPar!.childCount, p.listSummonSoulBombs.Count),
            ("soul shots", p.soulAmmoPar!.childCount, p.soulAmmos.Count),
            ("air souls", p.airSoulAmmoPar!.childCount, p.airSoulAmmos.Count),
            ("air-soul spawners", p.airSoulSpawnerPar!.childCount, p.airSoulSpawners.Count),
        ];
    }

    /// <summary>Per free list, the most shots out at once (made less free) in the current round.</summary>
    public Dictionary<string, int> PeakOut { get; } = [];

    static bool UnderEffectManager(GameObject o)
    {
        if (EffectManager.Instance is not { } m || !m.IsAlive()) return false;
        for (Transform? t = o.transform; t is not null; t = t.parent)
            if (t == m.transform) return true;
        return false;
    }

    /// <summary>Plays one frame of the round; at its last frame the arena restarts and the next round begins.</summary>
    public void Step()
    {
        Script(frameInRound);
        Host.Step();
        Watch();
        frameInRound++;
    }

    /// <summary>Plays to the end of the current round (the restart is the caller's).</summary>
    public void PlayRound()
    {
        while (frameInRound < FramesPerRound) Step();
    }

    /// <summary>Restarts the arena through the pause panel and starts the next round once it is open.</summary>
    public void Restart()
    {
        LetGo();
        Player? before = Player.Instance;
        Click(ArenaPanels.PauseButtonName);
        Click(ArenaPanels.RestartButtonName);
        if (!Host.RunUntil(() => Player.Instance.IsAlive() && Player.Instance != before && PanelManager.Instance.IsAlive(), 600))
            throw new InvalidOperationException("the arena did not open again after the restart");
        // The new arena stands three seconds before the round: every effect the old one started has run
        // out by then (the longest, a warning mark, lasts 2.4 s and its particles half a second more).
        Host.Step(180);
        Round++;
        BeginRound();
    }

    void BeginRound()
    {
        // Every round plays from the same seed, so a restart that leaves anything behind shows as a difference.
        Engine.Maths.Random.InitState(seed);
        frameInRound = 0;
        seen.Clear();
        PeakOut.Clear();
        hero = Player.Instance!;
        hero.baseStat.hp = hero.currentHp = HeroHp;
        hero.baseStat.atk = HeroAtk;
        heroHp = hero.currentHp;
    }

    void Script(int frame)
    {
        // Every kind at each level comes in through the pause panel, a level at a time.
        if (frame % 900 == 10 && frame / 900 < Levels.Length) SpawnAll(Levels[frame / 900]);
        // The weapon and the play mode change twice a round.
        if (frame == 1500 || frame == 3000) FromPause(ArenaPanels.WeaponButtonName, ArenaPanels.PlayModeButtonName);

        // Ten seconds of circles with the keys, then ten with the joystick, each followed by two seconds
        // standing still, so that in hit-and-run mode (where steering cancels attacks) the hero fires too.
        int phase = frame % 1440;
        if (phase < 600)
        {
            // Keys: round the eight directions, a quarter of a second each.
            var (w, d, s, a) = KeyCircle[frame / 15 % KeyCircle.Length];
            input.SetKey(KeyCode.W, w).SetKey(KeyCode.D, d).SetKey(KeyCode.S, s).SetKey(KeyCode.A, a);
        }
        else if (phase == 600)
        {
            input.ReleaseAll();
        }
        else if (phase >= 720 && phase < 1320)
        {
            // The joystick: pressed on the arena, then dragged round its centre once in two seconds.
            float angle = (phase - 720) / 120f * MathF.Tau;
            var at = JoystickAt + (phase == 720 ? Vector2.Zero : 120f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            input.SetPointer(InputScript.MousePointer, at * Scale);
        }
        else if (phase == 1320)
        {
            input.SetPointer(InputScript.MousePointer, JoystickAt * Scale, pressed: false);
        }
        else if (phase == 1321)
        {
            input.ReleaseAll();
        }
    }

    /// <summary>Where the joystick is pressed, in reference units: on the arena, clear of the buttons.</summary>
    static readonly Vector2 JoystickAt = new(700, 380);

    static float Scale => Canvas.ScaleFactorFor(Canvas.ReferenceResolution);

    void SpawnAll(int level)
    {
        LetGo();
        Click(ArenaPanels.PauseButtonName);
        MasterControl control = MasterControl.Instance!;
        int id = control.idSpawn, lv = control.levelSpawn;
        for (int kind = 0; kind < ArenaFighters.Templates.Length; kind++)
        {
            control.idSpawn = kind;
            control.levelSpawn = level;
            int shown = Shown(kind);
            Click(ArenaPanels.SpawnButtonName);
            if (Shown(kind) > shown) Spawned++;
        }
        (control.idSpawn, control.levelSpawn) = (id, lv);
        Click(ArenaPanels.ResumeButtonName);
    }

    static int Shown(int kind) =>
        EnemySpawner.Instance!.pools.TryGetValue(kind, out EnemyHolder? holder) ? holder.list.Count(c => c.gameObject.activeSelf) : 0;

    void FromPause(params string[] controls)
    {
        LetGo();
        Click(ArenaPanels.PauseButtonName);
        foreach (string c in controls) Click(c);
        Click(ArenaPanels.ResumeButtonName);
    }

    /// <summary>Lets go of the keys and the joystick for a frame, so the pause button shows again.</summary>
    void LetGo()
    {
        input.ReleaseAll();
        Host.Step();
        Watch();
    }

    /// <summary>Presses and releases the mouse over the named shown widget, as a player clicks it.</summary>
    void Click(string widget)
    {
        RectTransform rect = Host.Loop.Objects.First(o => o.name == widget && o.activeInHierarchy).GetComponent<RectTransform>()!;
        var r = rect.screenRect;
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        input.SetPointer(InputScript.MousePointer, centre);
        Host.Step();
        Watch();
        input.SetPointer(InputScript.MousePointer, centre, pressed: false);
        Host.Step();
        Watch();
        input.RemovePointer(InputScript.MousePointer);
    }

    void Watch()
    {
        List<Character> shown = [.. ArenaFloor.Fighters()];
        foreach (Character gone in shownFor.Keys.Except(shown).ToList()) shownFor.Remove(gone);
        foreach (Character c in shown) shownFor[c] = shownFor.GetValueOrDefault(c) + 1;
        // A fighter made in the frame's last step is placed by the next one.
        if (Escapes.Count < 10)
            foreach (Character c in shown)
                if (shownFor[c] > 2 && !ArenaFloor.Holds(c._trans.position)) Escapes.Add($"round {Round} frame {frameInRound}: {c.name} at {c._trans.position}");
        foreach (var pool in EffectPools)
        {
            int inUse = 0;
            foreach (EffectAbstract e in pool)
                if (e.IsAlive() && e.IsUsing()) inUse++;
            PeakInUse[pool] = Math.Max(PeakInUse.GetValueOrDefault(pool), inUse);
        }
        if (PoolingManager.Instance.IsAlive())
            foreach (var (name, made, free) in ShotLists())
                PeakOut[name] = Math.Max(PeakOut.GetValueOrDefault(name), made - free);
        if (hero is not null && hero == Player.Instance && hero.IsAlive())
        {
            if (hero.currentHp < heroHp) DamageTaken += heroHp - hero.currentHp;
            heroHp = hero.currentHp;
        }
        if (EnemySpawner.Instance is not { } spawner || !spawner.IsAlive()) return;
        foreach (var (kind, holder) in spawner.pools)
        {
            foreach (Character c in holder.list)
            {
                if (seen.TryGetValue(c, out var last))
                {
                    if (!last.dead && c.currentHp < last.hp) DamageDealt += last.hp - c.currentHp;
                    if (!last.dead && c.isDead) KindsDied.Add(kind);
                }
                seen[c] = (c.isDead, c.currentHp);
                if (c is SoulCollector boss && boss.attackComponent?.attackHolder is { } skills)
                    foreach (var s in skills.listSkills)
                        if (s.timerCooldDown > 0f) BossSkillsUsed.Add(s.GetType());
            }
        }
    }

    public void Dispose()
    {
        Engine.Timing.Time.timeScale = 1f;
        Host.Dispose();
    }
}
