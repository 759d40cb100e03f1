using System.Globalization;
using Arena.Engine.Animation;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Projectiles;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>The steps the boss and minion skills share: the attack animation with its hit event, and their checks.</summary>
internal static class SkillMoves
{
    /// <summary>
    /// Plays the skill's animation once on track 0 with its hit event attached until the entry
    /// completes, sped up by the skill's attack speed. Returns the seconds until one sped-up run
    /// ends (none without a body skeleton).
    /// </summary>
    public static float PlayAttack(AttackSkillScriptable skill, Character character)
    {
        TrackEntry? entry = character.animControl?.SetAnim(skill.animName, false, 0);
        if (entry is null) return 0f;
        entry.Event += skill.AttackEventHandler;
        entry.Complete += skill.DetachAttackEvent;
        return SpedUp(entry, skill.atkSpeed);
    }

    /// <summary>Sets the entry's speed to <paramref name="atkSpeed"/> and gives the seconds one sped-up run takes.</summary>
    public static float SpedUp(TrackEntry entry, float atkSpeed)
    {
        entry.TimeScale = atkSpeed;
        return entry.Animation.Duration / atkSpeed;
    }

    /// <summary>The fighter as the kind a skill needs; otherwise one error line and null.</summary>
    public static T? As<T>(AttackSkillScriptable skill, Character character) where T : Character
    {
        if (character is T kind) return kind;
        Debug.LogError($"Skill '{skill.name}' ({skill.GetType().Name}) needs a {typeof(T).Name}, not '{character.name}' ({character.GetType().Name}); it does nothing.");
        return null;
    }

    /// <summary>The skill's first hit, the one its blasts and shots deal; one error line when the skill has none.</summary>
    public static ComboHit? FirstHit(AttackSkillScriptable skill)
    {
        if (skill.listHits is { Count: > 0 } hits) return hits[0];
        Debug.LogError($"Skill '{skill.name}' has no hits; its hit moment deals nothing.");
        return null;
    }

    /// <summary>The scene's free lists; one error line when the scene has none.</summary>
    public static PoolingManager? Pools(AttackSkillScriptable skill)
    {
        if (PoolingManager.Instance.IsAlive()) return PoolingManager.Instance;
        Debug.LogError($"Skill '{skill.name}': no pooling manager in the scene; nothing is sent.");
        return null;
    }

    /// <summary>A count from row 1, clamped to 0 … <see cref="Limits.MaxCount"/>.</summary>
    public static int Count(IReadOnlyList<RowData> rows, int column, string field) =>
        ActionSheet.ClampCount(SheetCells.Int(rows, 1, column, field), 1, column, field);

    /// <summary>A radius from row 1, clamped to 0 … <see cref="Limits.MaxRadius"/>.</summary>
    public static float Radius(IReadOnlyList<RowData> rows, int column, string field) =>
        ActionSheet.ClampRadius(SheetCells.Float(rows, 1, column, field), 1, column, field);

    /// <summary>A duration from row 1; a negative one can only be a slip and fails the tab.</summary>
    public static float Seconds(IReadOnlyList<RowData> rows, int column, string field) =>
        SheetCells.Float(rows, 1, column, field, 0f);

    public static string Part(string animName, int part) => animName + part.ToString(CultureInfo.InvariantCulture);
}
