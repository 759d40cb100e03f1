using Arena.Engine.Animation;
using Arena.Engine.Scene;

namespace Arena.Game.Actors;

/// <summary>The hero's weapon skeletons by weapon index.</summary>
public class WeaponDataSO : DataAsset
{
    public SkeletonDataAsset[] weapSkeletonDatas = [];
}
