using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// A skeleton drawn in the world: it makes a <see cref="Animation.Skeleton"/> and an
/// <see cref="Animation.AnimationState"/> from its data, advances the state in Update, poses the
/// skeleton in LateUpdate, and draws its slots at its transform.
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IWorldDrawable
{
    private readonly SkeletonMeshBuffer _mesh = new();
    private bool _registered;

    /// <summary>The rig; setting it on an awake component rebuilds the skeleton and state.</summary>
    public SkeletonData? skeletonDataAsset
    {
        get;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            if (Awoken) Initialize(overwrite: true);
        }
    }

    /// <summary>The skin set when the skeleton is made; null keeps only the default skin.</summary>
    public string? initialSkinName;

    /// <summary>The animation started on track 0 when the skeleton is made, if any.</summary>
    public string? startingAnimation;

    public bool startingLoop = true;

    /// <summary>Scales this component's animation time (on top of <see cref="Time.timeScale"/>).</summary>
    public float timeScale = 1f;

    /// <summary>Multiplies every vertex colour, with the skeleton's own tint.</summary>
    public Color color = Color.White;

    public int sortingOrder;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    /// <summary>True once the skeleton and state exist.</summary>
    public bool valid => Skeleton is not null;

    int IWorldDrawable.SortingOrder => sortingOrder;

    /// <summary>Makes the skeleton and state from <see cref="skeletonDataAsset"/> (again when <paramref name="overwrite"/>), in the setup pose.</summary>
    public void Initialize(bool overwrite)
    {
        if (valid && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        if (skeletonDataAsset is not { } data) return;
        (Skeleton, AnimationState) = SkeletonSetup.Create(data, initialSkinName, startingAnimation, startingLoop);
    }

    protected override void Awake() => Initialize(overwrite: false);

    protected override void OnEnable()
    {
        WorldDrawables.For(gameObject.Context).Add(this);
        _registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    protected override void Update() => AnimationState?.Update(Time.deltaTime * timeScale);

    protected override void LateUpdate()
    {
        if (Skeleton is null || AnimationState is null) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    public void Draw(IRenderer renderer)
    {
        if (Skeleton is null) return;
        _mesh.Build(Skeleton, transform.localToWorldMatrix, color);
        _mesh.Draw(renderer);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        WorldDrawables.For(gameObject.Context).Remove(this);
    }
}
