using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// The root of the attack-effect assets; status-effect records refer to their effect by it.
/// A template is never changed by play: each attack copy works on its own copy from <see cref="InitNew"/>.
/// </summary>
public abstract class FXScriptableObject : DataAsset
{
    /// <summary>Makes the copy's scene objects.</summary>
    public abstract void Init();

    /// <summary>A runtime copy of this asset; every concrete kind makes one of its own kind.</summary>
    public abstract FXScriptableObject InitNew();

    /// <summary>
    /// One top-level scene copy per template, at the template's own position and rotation, and the
    /// particle system on each copy's root (null where there is none, or no template).
    /// </summary>
    protected ParticleSystem?[] MakeSceneCopies(Prefab?[] templates)
    {
        var systems = new ParticleSystem?[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var template = templates[i];
            if (template == null)
            {
                Debug.LogError($"Effect asset '{name}' has no template in entry {i}.");
                continue;
            }
            systems[i] = GameObject.Instantiate(template).GetComponent<ParticleSystem>();
            if (systems[i] == null) Debug.LogError($"Effect asset '{name}': the template '{template.name}' of entry {i} has no particle system on its root.");
        }
        return systems;
    }
}
