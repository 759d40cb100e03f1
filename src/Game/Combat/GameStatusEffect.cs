using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>A status effect carried by a hit: its kind, how long it lasts, its strength and its interval.</summary>
public class GameStatusEffect
{
    public BattleEffectType statusEffectName;
    public float duration;
    public float value;
    public float timeDelayBetweetTwoTime;

    public GameStatusEffect(BattleEffectType status, float duration, float value, float timedelay2Time)
    {
        statusEffectName = status;
        this.duration = duration;
        this.value = value;
        timeDelayBetweetTwoTime = timedelay2Time;
    }

    public GameStatusEffect(BattleEffectType status)
    {
        statusEffectName = status;
    }

    /// <summary>Visited for every hit that carries the effect; effects change nothing in the game yet.</summary>
    public virtual void Apply(CharacterEffectHandler characterEffectHandler, Character attacker)
    {
    }
}
