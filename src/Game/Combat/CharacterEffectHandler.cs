using Arena.Engine.Scene;
using Arena.Game.Actions;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>The status-effect handler of a fighter; hits visit it for every effect they carry.</summary>
public class CharacterEffectHandler : Behaviour
{
    public Character? c;

    public void Init()
    {
        if (!c.IsAlive()) c = GetComponent<Character>();
    }

    /// <summary>One active effect of a fighter; the record with kind <see cref="BattleEffectType.None"/> stands for "none".</summary>
    public readonly record struct BattleEffectData(BattleEffectType key, FXScriptableObject? effectVFX, float duration, Action? onEnded)
    {
        public bool IsNull() => key == BattleEffectType.None;
    }

    /// <summary>A fighter's active effects, looked up by kind or by position.</summary>
    public class BattleEffectList
    {
        public List<BattleEffectData> list;

        public BattleEffectList() => list = [];

        public BattleEffectList(List<BattleEffectData> list) => this.list = list;

        /// <summary>The first record of that kind, or the empty record when there is none.</summary>
        public BattleEffectData Contains(BattleEffectType effectKey)
        {
            foreach (var data in list)
                if (data.key == effectKey) return data;
            return default;
        }

        public BattleEffectData Get(BattleEffectType effectKey) => Contains(effectKey);

        public BattleEffectData Get(int index) => list[index];

        public void Set(int index, BattleEffectData data) => list[index] = data;

        public int Count() => list.Count;

        public void Add(BattleEffectType battleEffectType, FXScriptableObject? effectAbstract, float duration, Action? onEnded) =>
            list.Add(new BattleEffectData(battleEffectType, effectAbstract, duration, onEnded));

        public void Remove(BattleEffectType battleEffectType) => list.Remove(Contains(battleEffectType));
    }
}
