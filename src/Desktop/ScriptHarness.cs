using Arena.Content.Actors;
using Arena.Engine.Input;
using Arena.Engine.Scene;
using Arena.Game.Frame;

namespace Arena.Desktop;

/// <summary>The game's side of an input script's test-harness actions, which reach past the input devices.</summary>
public static class ScriptHarness
{
    /// <summary>Hooks <paramref name="script"/>'s <c>spawn-kind</c> to the master control's <c>idSpawn</c> and <c>levelSpawn</c>.</summary>
    public static InputScript Attach(InputScript script)
    {
        script.SpawnKind = SetSpawnKind;
        return script;
    }

    static string? SetSpawnKind(int id, int level)
    {
        // The spawner drops an unknown id without a word; a script's typo is named here instead.
        if (id >= ArenaFighters.Templates.Length) return $"there is no enemy {id}; the ids are 0 to {ArenaFighters.Templates.Length - 1}";
        if (!MasterControl.Instance.IsAlive()) return "no master control";
        MasterControl.Instance!.idSpawn = id;
        MasterControl.Instance.levelSpawn = level;
        return null;
    }
}
