using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Items;

/// <summary>
/// A tree: chopped, it sounds; felled, it drops its yield a unit above the stump and is swapped for a trunk.
/// On the trunk: it topples by <see cref="add_rotation"/> and shakes the camera once when it hits the ground.
/// </summary>
public sealed class Tree_effect : IODestructor
{
    public const string ChopSound = "Sounds/WoodChop";
    public const string FallSound = "Sounds/TreeFall";
    /// <summary>Seconds the trunk takes to turn through <see cref="add_rotation"/>.</summary>
    public const float FallTime = 1.2f;
    /// <summary>How far below the trunk's top corner the ground counts as hit.</summary>
    public const float GroundReach = 2f;
    /// <summary>Seconds the yield takes to drop to the ground, and how far round the stump it lands.</summary>
    public const float DropTime = 0.4f, DropSpread = 0.6f;

    /// <summary>Euler degrees, local frame, the fallen trunk is turned by.</summary>
    public Vector3 add_rotation;
    public LayerMask ground_mask;
    /// <summary>Leaves and dust thrown up where the trunk lands; optional.</summary>
    public ParticleEmitter? dust;

    private bool _felled;
    private TrunkFall? _fall;

    /// <summary>Whether the trunk has hit the ground.</summary>
    public bool Clashed => _fall is { clashed: true };

    public override void Start()
    {
        base.Start();
        if (destroyed)
        {
            // Only a trunk moves, so only a trunk steps each frame: a standing tree has nothing to do in one, and
            // an island holds thousands of them.
            _fall = gameObject.AddComponent<TrunkFall>();
            _fall.Begin(this);
            return;
        }
        if (io is null) return;
        io.OnDamageTaken += Chop;
        // After the swap, which base.Start subscribed first.
        io.OnDeath += Drop;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (io is null) return;
        io.OnDamageTaken -= Chop;
        io.OnDeath -= Drop;
    }

    private static void Chop(InteractableObject _) => BKMusic.PlaySound(ChopSound);

    private void Drop(InteractableObject tree)
    {
        if (_felled) return;
        _felled = true;
        var at = tree.transform.position + Vector3.UnitY;
        var drop = tree.gather_info.drop;
        for (int i = 0; i < drop.Count; i++) Settle(IOCollection.Build(drop[i], at).transform, i, drop.Count);
    }

    /// <summary>
    /// Nothing in our world falls by itself: the yield drops from where it was built onto the ground, fanned
    /// out round the stump so the pieces do not hide one another.
    /// </summary>
    private void Settle(Transform item, int index, int count)
    {
        var spot = item.position;
        if (count > 1)
        {
            float angle = MathF.Tau * index / count;
            spot += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * DropSpread;
        }
        if (Physics.Raycast(spot + Vector3.UnitY, -Vector3.UnitY, out var ground, 4f, ground_mask))
            item.DOMove(ground.point, DropTime).SetEase(Ease.InQuad);
    }
}

/// <summary>
/// A felled tree's trunk going over: it turns by the tree's <see cref="Tree_effect.add_rotation"/>, slow at first and
/// fastest as it lands, and shakes the camera and sounds once when it hits the ground.
/// </summary>
internal sealed class TrunkFall : Component
{
    private Tree_effect _tree = null!;
    private Quaternion _upright, _fallen;
    private float _clock = -1f;
    internal bool clashed;

    internal void Begin(Tree_effect tree)
    {
        _tree = tree;
        _upright = transform.localRotation;
        _fallen = _upright * Mathf.Euler(tree.add_rotation);
        _clock = 0f;
    }

    public override void Update()
    {
        if (_clock < 0f) return;
        _clock = MathF.Min(_clock + deltaTime, Tree_effect.FallTime);
        float s = _clock / Tree_effect.FallTime;
        transform.localRotation = Quaternion.Slerp(_upright, _fallen, s * s);
        if (_clock >= Tree_effect.FallTime) _clock = -1f;
    }

    public override void FixedUpdate()
    {
        if (clashed) return;
        var body = GetComponent<Collider>();
        if (body is null) return;
        if (!Physics.Raycast(body.bounds.max, -Vector3.UnitY, Tree_effect.GroundReach, _tree.ground_mask)) return;
        clashed = true;
        OverlayController.Instance?.ShakeCamera(0.5f, 1f);
        BKMusic.PlaySound(Tree_effect.FallSound);
        if (_tree.dust.Alive()) _tree.dust!.Play();
    }
}
