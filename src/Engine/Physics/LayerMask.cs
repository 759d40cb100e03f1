namespace Arena.Engine.Physics;

/// <summary>
/// A set of layers as bits. The layer names are fixed:
/// 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", 8 "HitBox" (fighters'
/// hit colliders), 9 "Ground" (the arena floor), 10 "Wall", 11 "Projectile". Other layers are unnamed.
/// </summary>
public readonly record struct LayerMask(int value)
{
    static readonly string[] Names = BuildNames();

    /// <summary>Every layer; the default of queries.</summary>
    public const int AllLayers = -1;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer index of a name, or −1 for an unknown name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "HitBox";
        names[9] = "Ground";
        names[10] = "Wall";
        names[11] = "Projectile";
        return names;
    }
}
