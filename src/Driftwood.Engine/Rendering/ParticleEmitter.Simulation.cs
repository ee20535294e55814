/*
 * Ages, moves, retires and creates the particles for Simulate, which runs Age before EmitFor, so a
 * new particle first moves on the next step. Live particles fill the first _count slots of
 * _particles: Age shrinks that range and Spawn extends it. EmitFor turns elapsed time into counts
 * for Emit, which calls Spawn while _count is below maxParticles.
 */
using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class ParticleEmitter
{
    private const float Gravity = 9.81f;

    private void Age(float dt)
    {
        var pull = new Vector3(0, -Gravity * gravityModifier * dt, 0);
        // Local velocities live in the emitter's turned frame, so the world-down pull is rotated
        // into it.
        if (simulationSpace == ParticleSpace.Local && pull != Vector3.Zero)
            pull = Vector3.TransformNormal(pull, WorldToLocal());
        // Drag 2 over 0.1 s keeps 0.8 of the velocity; the floor of 0 stops a long step from
        // reversing it.
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and i stays put so that one is aged too.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + pull) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        float before = _cycleTime;
        _cycleTime += dt;
        // The start counts and the end does not, so a burst on the boundary of two steps fires
        // once.
        foreach (var b in bursts)
            if (b.time >= before && b.time < _cycleTime) Emit(b.count);

        // Spread this frame's share over the rate; a long frame cannot emit more than the pool holds.
        _emitDebt += emissionRate * dt;
        // The fraction carries over: 10 per second for 0.25 s owes 2.5, emits 2 and keeps 0.5.
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);

        if (_cycleTime >= duration)
        {
            if (loop)
            {
                _cycleTime -= duration;
                foreach (var b in bursts)
                    if (b.time < _cycleTime) Emit(b.count);
            }
            else _emitting = false;
        }
    }

    private void Spawn()
    {
        var rng = _rng ??= new Rng(RenderWorld.For(Context).NextEmitterSeed());
        // Emit has checked _count against maxParticles, so the capped doubling still leaves a free
        // slot.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        float Vary(float v) => v * (1f + randomness * rng.Range(-1f, 1f));

        Vector3 pos, dir;
        switch (shape)
        {
            case EmitterShape.Cone:
            {
                var disc = rng.insideUnitCircle * shapeRadius;
                pos = new Vector3(disc.X, disc.Y, 0);
                // The tangent is the cone's radius one unit ahead; 89 degrees keeps it finite.
                float spread = MathF.Tan(Math.Clamp(coneAngle, 0f, 89f) * Mathf.Deg2Rad);
                var off = rng.insideUnitCircle * spread;
                dir = Vector3.Normalize(new Vector3(off.X, off.Y, 1f));
                break;
            }
            case EmitterShape.Box:
                pos = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                var v = rng.insideUnitSphere;
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                pos = v * shapeRadius;
                break;
            }
        }

        var velocity = dir * Vary(startSpeed);
        if (simulationSpace == ParticleSpace.World)
        {
            pos = transform.TransformPoint(pos);
            velocity = transform.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            lifetime = MathF.Max(0.01f, Vary(startLifetime)),
            startSize = MathF.Max(0f, Vary(startSize)),
            rotation = rng.Range(0f, 360f),
        };
    }

    private Matrix4x4 WorldToLocal()
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation), out var inv);
        return inv;
    }
}
