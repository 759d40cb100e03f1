/*
 * Finds a fighter's combat handlers on demand. The reference cached on the character is used while
 * it is alive; otherwise the component is looked up on the object, added if absent, and cached
 * again.
 */
using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>A fighter's hit handler and status-effect handler, attached to its object on first need.</summary>
public static class CharacterExtension
{
    public static CharacterAttackHandler GetAttackHandler(this Character character)
    {
        var handler = character.attackHandler;
        if (!handler.IsAlive())
        {
            handler = character.GetComponent<CharacterAttackHandler>() ?? character.gameObject.AddComponent<CharacterAttackHandler>();
            character.attackHandler = handler;
        }
        return handler!;
    }

    public static CharacterEffectHandler GetEffectHandler(this Character character)
    {
        var handler = character.effectHandler;
        if (!handler.IsAlive())
        {
            handler = character.GetComponent<CharacterEffectHandler>() ?? character.gameObject.AddComponent<CharacterEffectHandler>();
            character.effectHandler = handler;
        }
        // Runs on every call, for a cached handler as much as a new one, so Init has to tolerate
        // repetition.
        handler!.Init();
        return handler;
    }
}
