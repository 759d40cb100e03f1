using Arena.Engine.Maths;
namespace Arena.Engine.Animation;

/// <summary>
/// A posed bone. The local pose is what animations write; the world transform (a 2×2 matrix and a
/// position in the skeleton's plane) is worked out by <see cref="Skeleton.UpdateWorldTransform"/>.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>World matrix columns: the bone's x axis is (A, C), its y axis (B, D).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    internal void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    // The turn of the last pose (its bits, so -0 and NaN count as turns of their own) and its cosine and
    // sine, starting from a turn of +0: most bones hold their turn from frame to frame (or are never
    // keyed at all), and two libm calls per bone per frame were most of the posing.
    int turnBits;
    float cos = 1f, sin;

    internal void UpdateWorld(float skeletonScaleX, float skeletonScaleY)
    {
        int bits = BitConverter.SingleToInt32Bits(Rotation);
        if (bits != turnBits)
        {
            float r = Rotation * Mathf.Deg2Rad;
            cos = MathF.Cos(r);
            sin = MathF.Sin(r);
            turnBits = bits;
        }
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            A = la * skeletonScaleX; B = lb * skeletonScaleX;
            C = lc * skeletonScaleY; D = ld * skeletonScaleY;
            WorldX = X * skeletonScaleX;
            WorldY = Y * skeletonScaleY;
            return;
        }
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }
}

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>. <see cref="ScaleX"/> −1 flips it horizontally.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.Parent is null ? null : Bones[bd.Parent.Index]);
        }
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone? FindBone(string name)
    {
        foreach (var b in Bones)
            if (b.Data.Name == name) return b;
        return null;
    }

    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    /// <summary>Works out every bone's world transform; parents come before children in the bone list.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones) b.UpdateWorld(ScaleX, ScaleY);
    }
}
