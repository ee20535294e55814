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

    private bool clashed;
    private bool _felled;
    private Quaternion _upright, _fallen;
    private float _fallClock = -1f;

    public bool Clashed => clashed;

    public override void Start()
    {
        base.Start();
        if (destroyed)
        {
            _upright = transform.localRotation;
            _fallen = _upright * Mathf.Euler(add_rotation);
            _fallClock = 0f;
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

    /// <summary>The topple: slow at first, fastest as it lands, like a tree going over.</summary>
    public override void Update()
    {
        if (_fallClock < 0f) return;
        _fallClock = MathF.Min(_fallClock + deltaTime, FallTime);
        float s = _fallClock / FallTime;
        transform.localRotation = Quaternion.Slerp(_upright, _fallen, s * s);
        if (_fallClock >= FallTime) _fallClock = -1f;
    }

    public override void FixedUpdate()
    {
        if (!destroyed || clashed) return;
        var body = GetComponent<Collider>();
        if (body is null) return;
        if (!Physics.Raycast(body.bounds.max, -Vector3.UnitY, GroundReach, ground_mask)) return;
        clashed = true;
        OverlayController.Instance?.ShakeCamera(0.5f, 1f);
        BKMusic.PlaySound(FallSound);
        if (dust.Alive()) dust!.Play();
    }
}
