using Arena.Game.Actions;
using Arena.Game.Data;

namespace Arena.Game.Tests.Data;

public class GameDataTests
{
    [Fact]
    public void Clone_is_shallow_and_the_properties_follow_the_current_configuration()
    {
        var config = new GameDataConfigSO
        {
            enemyDataStatSO = new EnemyDataStatSO(),
            playerDataStatSO = new PlayerDataStatSO(),
            weaponDataSO = new WeaponDataSO(),
            characterActionDataHolderSO = new CharacterActionDataHolderSO(),
        };
        GameDataConfigSO copy = config.Clone();
        Assert.NotSame(config, copy);
        Assert.Same(config.enemyDataStatSO, copy.enemyDataStatSO);
        Assert.Same(config.playerDataStatSO, copy.playerDataStatSO);
        Assert.Same(config.weaponDataSO, copy.weaponDataSO);
        Assert.Same(config.characterActionDataHolderSO, copy.characterActionDataHolderSO);

        var manager = new SheetDataManager { gameData = config };
        var written = new EnemyDataStatSO();
        manager.enemyDataStat = written;
        Assert.Same(written, config.enemyDataStatSO);
        manager.gameData = copy;
        Assert.Same(copy.enemyDataStatSO, manager.enemyDataStat);
        Assert.NotSame(written, manager.enemyDataStat);
    }

    static GSheetData SkillTab(object range) => SheetFixture.Tab(
        ["name", "note", "count", "range", "damage", "statusEffects", "speed", "rate", "coolDown", "rest"],
        ["Skill", "", "", range, 100, "", "", 100, 0.5, ""]);

    /// <summary>A holder with one enemy and one hero skill, both of reach 1.</summary>
    static (CharacterActionDataHolderSO Holder, AttackSkillScriptable Enemy, AttackSkillScriptable Hero) HolderOfOneSkillEach()
    {
        var enemy = new AttackSkillScriptable { name = "EnemySkill", range = 1f };
        var hero = new AttackSkillScriptable { name = "HeroSkill", range = 1f };
        return (new CharacterActionDataHolderSO { enemyActions = [enemy], playerActions = [hero] }, enemy, hero);
    }

    [Fact]
    public void Action_tables_apply_all_or_nothing()
    {
        var (holder, enemy, hero) = HolderOfOneSkillEach();

        using (var log = new LogCapture())
        {
            Assert.False(holder.ApplyData([SkillTab(3)], [SkillTab("far")]));
            Assert.Single(log.Errors);
            Assert.Contains("hero action sheet", log.Errors[0]);
        }
        Assert.Equal((1f, 1f), (enemy.range, hero.range));

        using (var log = new LogCapture())
        {
            Assert.False(holder.ApplyData([SkillTab(3)], []));
            Assert.Single(log.Errors);
        }
        Assert.Equal(1f, enemy.range);

        Assert.True(holder.ApplyData([SkillTab(3), SkillTab(9)], [SkillTab(4)]));
        Assert.Equal((3f, 4f, 0.5f), (enemy.range, hero.range, enemy.coolDownTime));
    }

    [Fact]
    public void A_cut_back_reach_is_reported_with_its_tab_only_when_the_templates_take_it()
    {
        var (holder, enemy, hero) = HolderOfOneSkillEach();

        using (var log = new LogCapture())
        {
            Assert.False(holder.ApplyData([SkillTab(900)], [SkillTab("far")]));
            Assert.DoesNotContain("is used", Assert.Single(log.Errors));
        }
        Assert.Equal(1f, enemy.range);

        using (var log = new LogCapture())
        {
            Assert.True(holder.ApplyData([SkillTab(900)], [SkillTab(4)]));
            Assert.Equal("SHEET: enemy action sheet, tab 0 (template \"EnemySkill\"), cell D2 (row 1, column 3): range 900 is outside 0 to 50; 50 is used.", Assert.Single(log.Errors));
        }
        Assert.Equal((50f, 4f), (enemy.range, hero.range));
    }
}
