using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

/// <summary>
/// Moves a creature's parts from its animator: the legs trot and the body bounces with the ground covered,
/// the head bites, snaps aside or rears up by "AttackType", the body recoils from a hit and rolls over in
/// death. Runs after the animators; parts ease towards their pose so changes of state blend.
/// </summary>
public sealed class CreaturePose : Component
{
    public const float Blend = 16f;

    public Animator? anim;
    public NavAgent? agent;
    public MotionData motion = new();
    public Transform? body, head, tail;
    /// <summary>Front left, front right, back left, back right.</summary>
    public Transform?[] legs = new Transform?[4];

    private Vector3 _bodyBase, _headBase;
    private float _phase;
    private Vector3 _body, _head, _tail;
    private readonly Vector3[] _legs = new Vector3[4];
    private readonly Vector3[] _legTargets = new Vector3[4];
    private Vector3 _lunge;
    private float _lift, _fall;

    /// <summary>Finds the named parts under the figure.</summary>
    public void Bind(Transform figure)
    {
        Transform? Part(string name) => Find(figure, name);
        body = Part("Body");
        head = Part("Head");
        tail = Part("Tail");
        legs = new[] { Part("LegFL"), Part("LegFR"), Part("LegBL"), Part("LegBR") };
        _bodyBase = body?.localPosition ?? Vector3.Zero;
        _headBase = head?.localPosition ?? Vector3.Zero;
    }

    private static Transform? Find(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Where the walk cycle is, 0..1.</summary>
    public float Phase => _phase;

    public override void LateUpdate()
    {
        if (anim is null || !anim.enabled || body is null) return;
        float dt = Time.deltaTime;
        float ground = anim.GetFloat("Speed") * (agent?.speed ?? 0f);
        if (float.IsNaN(ground)) ground = 0f;
        _phase = (_phase + dt * ground / MathF.Max(0.05f, motion.stride)) % 1f;
        float gait = Mathf.Clamp01(ground / 1.5f);
        float swing = MathF.Sin(_phase * MathF.Tau) * motion.leg_swing * gait;

        // A trot: each front leg moves with the hind leg across from it.
        var legT = _legTargets;
        legT[0] = legT[3] = new Vector3(swing, 0, 0);
        legT[1] = legT[2] = new Vector3(-swing, 0, 0);
        var bodyT = Vector3.Zero;
        var headT = new Vector3(MathF.Sin(Time.time * 1.3f) * 3f * (1f - gait), 0f, 0f);
        var tailT = new Vector3(0f, MathF.Sin(Time.time * (3f + 6f * gait)) * 20f, 0f);
        var lungeT = Vector3.Zero;
        float liftT = MathF.Abs(MathF.Sin(_phase * MathF.Tau)) * motion.bounce * gait;
        float fallT = 0f;

        float t = Mathf.Clamp01(anim.NormalizedTime);
        switch (anim.CurrentState)
        {
            case CreatureAnimations.Attack:
                float k = Strike(t, motion.attack_hit);
                var (h, b, l) = AttackPose(anim.GetFloat("AttackType"), k);
                headT += h;
                bodyT += b;
                lungeT = l;
                break;
            case CreatureAnimations.Damaged:
                float f = MathF.Sin(MathF.PI * t);
                bodyT += new Vector3(-12f * f, 0f, 8f * f);
                headT += new Vector3(-20f * f, 0f, 0f);
                lungeT = new Vector3(0f, 0f, -0.12f * f);
                break;
            case CreatureAnimations.Death:
                fallT = t * t; // a fall speeds up until it meets the ground
                for (int i = 0; i < 4; i++) legT[i] = new Vector3(i < 2 ? -25f : 25f, 0f, 0f);
                headT = new Vector3(15f, 0f, 0f);
                tailT = Vector3.Zero;
                liftT = 0f;
                break;
        }

        float blend = 1f - MathF.Exp(-Blend * dt);
        bool snap = anim.CurrentState == CreatureAnimations.Attack; // a bite is quick; easing would blunt it
        _body = Vector3.Lerp(_body, bodyT, blend);
        _head = snap ? headT : Vector3.Lerp(_head, headT, blend);
        _tail = Vector3.Lerp(_tail, tailT, blend);
        _lunge = snap ? lungeT : Vector3.Lerp(_lunge, lungeT, blend);
        for (int i = 0; i < 4; i++) _legs[i] = Vector3.Lerp(_legs[i], legT[i], blend);
        _lift = Mathf.LerpUnclamped(_lift, liftT, blend);
        _fall = anim.CurrentState == CreatureAnimations.Death ? fallT : Mathf.LerpUnclamped(_fall, fallT, blend);

        body.localEulerAngles = _body;
        body.localPosition = _bodyBase + _lunge + new Vector3(0f, _lift, 0f);
        if (head is not null)
        {
            head.localEulerAngles = _head;
            head.localPosition = _headBase;
        }
        if (tail is not null) tail.localEulerAngles = _tail;
        for (int i = 0; i < 4; i++) if (legs[i] is { } leg) leg.localEulerAngles = _legs[i];
        // Over onto its side about the feet, lifted a little so it lies on the ground rather than in it.
        transform.localRotation = Mathf.Euler(0f, 0f, 90f * _fall);
        transform.localPosition = new Vector3(0f, 0.1f * _fall, 0f);
    }

    /// <summary>0 at rest, drawing back to −0.4 before the hit moment, 1 at it, back to 0 at the end.</summary>
    public static float Strike(float t, float hit)
    {
        float windUp = hit * 0.6f;
        if (t < windUp) return -0.4f * (t / windUp);
        if (t < hit) return Mathf.Lerp(-0.4f, 1f, (t - windUp) / (hit - windUp));
        return Mathf.Lerp(1f, 0f, (t - hit) / MathF.Max(1e-3f, 1f - hit));
    }

    /// <summary>The attack variants blended by "AttackType": 0 a bite, 1 a snap aside, 2 rearing up to roar.</summary>
    private static (Vector3 head, Vector3 body, Vector3 lunge) AttackPose(float type, float k)
    {
        type = MathF.Max(0f, type);
        int lo = (int)MathF.Floor(type);
        float w = type - lo;
        var a = Variant(lo, k);
        var b = Variant(lo + 1, k);
        return (Vector3.Lerp(a.head, b.head, w), Vector3.Lerp(a.body, b.body, w), Vector3.Lerp(a.lunge, b.lunge, w));
    }

    private static (Vector3 head, Vector3 body, Vector3 lunge) Variant(int i, float k) => (i % 3) switch
    {
        0 => (new Vector3(25f * k, 0f, 0f), new Vector3(6f * k, 0f, 0f), new Vector3(0f, 0f, 0.25f * k)),
        1 => (new Vector3(15f * k, 35f * k, 10f * k), new Vector3(0f, 10f * k, 0f), new Vector3(0.08f * k, 0f, 0.15f * k)),
        _ => (new Vector3(-35f * MathF.Abs(k), 0f, 0f), new Vector3(-20f * MathF.Abs(k), 0f, 0f), new Vector3(0f, 0.1f * MathF.Abs(k), -0.05f * k)),
    };
}
