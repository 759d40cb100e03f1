using System.Numerics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Content.Actors;

/// <summary>
/// Keeps a flat figure's drawing order when its body is turned half round to face left. Skeleton
/// shapes stack later bones toward the object's −z and the weapon sits on that side too; once the
/// body's −z points away from the camera, mirroring its depth (scale z −1) brings them back in front.
/// The figure lies in its x–y plane, so the mirror changes nothing else about how it looks.
/// </summary>
public sealed class FacingDepth : Behaviour
{
    public override void LateUpdate()
    {
        var view = Camera.main is { } cam ? cam.transform.forward : Vector3.UnitZ;
        var forward = Vector3.Transform(Vector3.UnitZ, transform.rotation);
        float z = Vector3.Dot(forward, view) >= 0f ? 1f : -1f;
        var s = transform.localScale;
        if (MathF.Sign(s.Z) != (int)z) transform.localScale = new Vector3(s.X, s.Y, MathF.Abs(s.Z) * z);
    }
}
