using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>
/// Moves the figure's parts from the animator's state and parameters: legs and arms swing with "Forward",
/// the body leans into "Turn", the right arm chops, holds the rod, the body flinches and falls. Runs after the
/// animators each frame; every part eases towards its pose, so changes of state blend rather than jump.
/// </summary>
public sealed class PlayerPose : Component
{
    /// <summary>Full strides per second at "Forward" 1.</summary>
    public const float StrideRate = 1.6f;
    public const float LegSwing = 38f;
    public const float ArmSwing = 30f;
    public const float Blend = 18f;

    public Animator? anim;
    public Transform body = null!, head = null!, armL = null!, armR = null!, legL = null!, legR = null!;

    private Vector3 _bodyBase;
    private float _phase;
    private Vector3 _body, _head, _armL, _armR, _legL, _legR;
    private float _lift, _fall;

    /// <summary>Finds the parts under the figure's root.</summary>
    public void Bind(Transform figure)
    {
        Transform Part(string name) => figure.Find(name) ?? throw new InvalidOperationException($"the player figure has no part '{name}'");
        body = Part("Body");
        head = Part("Body/Head");
        armL = Part("Body/ArmL");
        armR = Part("Body/ArmR");
        legL = Part("LegL");
        legR = Part("LegR");
        _bodyBase = body.localPosition;
    }

    /// <summary>Where the walk cycle is: 0..1, a left and a right step per cycle.</summary>
    public float Phase => _phase;

    public override void LateUpdate()
    {
        if (anim is null || body is null) return;
        float dt = Time.deltaTime;
        float forward = anim.GetFloat("Forward");
        float turn = anim.GetFloat("Turn");
        _phase = (_phase + dt * StrideRate * forward) % 1f;
        float swing = MathF.Sin(_phase * MathF.Tau) * forward;

        // The walk (or the stand, at Forward 0).
        var bodyT = new Vector3(4f * forward, 0f, -turn * 16f);
        var headT = Vector3.Zero;
        var armLT = new Vector3(-swing * ArmSwing, 0f, -4f);
        var armRT = new Vector3(swing * ArmSwing, 0f, 4f);
        var legLT = new Vector3(swing * LegSwing, 0f, 0f);
        var legRT = new Vector3(-swing * LegSwing, 0f, 0f);
        float liftT = MathF.Abs(MathF.Cos(_phase * MathF.Tau)) * 0.05f * forward;
        float fallT = 0f;

        float t = anim.NormalizedTime;
        bool snapArm = false;
        switch (anim.CurrentState)
        {
            case PlayerAnimations.Attack:
                armRT = new Vector3(Chop(t), 0f, 6f);
                bodyT.Y = t < 0.35f ? -12f : 10f;
                snapArm = true;
                break;
            case PlayerAnimations.Fishing:
                armRT = new Vector3(-72f + MathF.Sin(Time.time * 2.2f) * 4f, 0f, 4f);
                armLT = new Vector3(-40f, 0f, -4f);
                headT = new Vector3(8f, 0f, 0f);
                break;
            case PlayerAnimations.Damaged:
                float k = MathF.Sin(MathF.PI * Mathf.Clamp01(t));
                bodyT += new Vector3(-14f * k, 0f, 0f);
                headT = new Vector3(-18f * k, 0f, 0f);
                armLT += new Vector3(0f, 0f, -35f * k);
                armRT += new Vector3(0f, 0f, 35f * k);
                break;
            case PlayerAnimations.Death:
                float f = Mathf.Clamp01(t);
                fallT = f * f; // a fall speeds up until it meets the ground
                armLT = new Vector3(-160f * f, 0f, -20f * f);
                armRT = new Vector3(-160f * f, 0f, 20f * f);
                legLT = legRT = Vector3.Zero;
                break;
        }

        float blend = 1f - MathF.Exp(-Blend * dt);
        _body = Vector3.Lerp(_body, bodyT, blend);
        _head = Vector3.Lerp(_head, headT, blend);
        _armL = Vector3.Lerp(_armL, armLT, blend);
        _armR = snapArm ? armRT : Vector3.Lerp(_armR, armRT, blend);
        _legL = Vector3.Lerp(_legL, legLT, blend);
        _legR = Vector3.Lerp(_legR, legRT, blend);
        _lift = Mathf.LerpUnclamped(_lift, liftT, blend);
        _fall = anim.CurrentState == PlayerAnimations.Death ? fallT : Mathf.LerpUnclamped(_fall, fallT, blend);

        body.localEulerAngles = _body;
        body.localPosition = _bodyBase + new Vector3(0f, _lift, 0f);
        head.localEulerAngles = _head;
        armL.localEulerAngles = _armL;
        armR.localEulerAngles = _armR;
        legL.localEulerAngles = _legL;
        legR.localEulerAngles = _legR;
        // Falling backwards about the feet; lifted by half the body's depth so it lies on the ground, not in it.
        transform.localRotation = Mathf.Euler(-90f * _fall, 0f, 0f);
        transform.localPosition = new Vector3(0f, 0.16f * _fall, 0f);
    }

    /// <summary>The right arm's chop over one stroke: wind up over the head, strike down, come back.</summary>
    public static float Chop(float t)
    {
        if (t < 0.35f) return Mathf.Lerp(0f, -150f, EaseOut(t / 0.35f));
        if (t < 0.55f) return Mathf.Lerp(-150f, 25f, (t - 0.35f) / 0.2f);
        return Mathf.Lerp(25f, 0f, (t - 0.55f) / 0.45f);
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x);
}
