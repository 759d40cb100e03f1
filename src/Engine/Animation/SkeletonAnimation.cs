using Arena.Engine.Scene;

namespace Arena.Engine.Animation;

/// <summary>
/// A skeleton on a scene object, posed in the object's local x–y plane and advanced by the loop's
/// animation step in game time while the object is shown. <see cref="AnimationState"/> and
/// <see cref="skeleton"/> are built from the asset at creation or at first use. Without usable data the
/// component logs once and stands in with a single bone and no animations.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    Skeleton? skeletonValue;
    AnimationState? state;

    public SkeletonDataAsset? skeletonDataAsset { get; set; }

    /// <summary>Whether <see cref="Initialize"/> mirrors the skeleton horizontally.</summary>
    public bool initialFlipX { get; set; }

    /// <summary>Speed of this skeleton's animation state.</summary>
    public float timeScale { get; set; } = 1f;

    public Skeleton skeleton
    {
        get
        {
            if (skeletonValue == null) Initialize(false);
            return skeletonValue!;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            if (state == null) Initialize(false);
            return state!;
        }
    }

    /// <summary>
    /// Builds the skeleton and its animation state from <see cref="skeletonDataAsset"/>. With
    /// <paramref name="overwrite"/> an existing one is replaced (after a data swap or a flip change):
    /// its tracks are dropped without raising anything.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (skeletonValue != null && !overwrite) return;
        var data = skeletonDataAsset?.GetSkeletonData() ?? StandIn();
        skeletonValue = new Skeleton(data) { ScaleX = initialFlipX ? -1f : 1f };
        skeletonValue.UpdateWorldTransform();
        state = new AnimationState(data);
    }

    SkeletonData StandIn()
    {
        string who = gameObjectOrNull?.name ?? "a skeleton";
        if (skeletonDataAsset == null) Logging.Debug.LogError($"SkeletonAnimation on '{who}' has no skeleton data asset.");
        return new SkeletonData(skeletonDataAsset?.name ?? who, [new BoneData(0, "root", null)], []);
    }

    /// <summary>Code that adds the component sets the asset after creation; the first use then builds it.</summary>
    public override void Awake()
    {
        if (skeletonDataAsset != null) Initialize(false);
    }

    public override void OnEnable() => gameObject.loop.GetSystem<AnimationSystem>().Register(this);

    public override void OnDisable() => gameObject.loop.GetSystem<AnimationSystem>().Unregister(this);

    internal void Step(float deltaTime)
    {
        var s = skeleton;
        AnimationState.Update(deltaTime * timeScale);
        state!.Apply(s);
        s.UpdateWorldTransform();
    }
}

/// <summary>Advances the shown skeletons of a loop, in the order they were shown.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly ComponentSet<SkeletonAnimation> active = new();

    public IReadOnlyList<SkeletonAnimation> Active => active.Items;

    internal void Register(SkeletonAnimation s) => active.Add(s);

    internal void Unregister(SkeletonAnimation s) => active.Remove(s);

    protected internal override void AnimationStep(float deltaTime) => active.Step(static (s, dt) => s.Step(dt), deltaTime);

    protected internal override void OnSceneUnloaded() => active.RemoveDead();
}
