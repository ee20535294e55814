using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>Something see-through, drawn after the opaque world from the farthest to the nearest.</summary>
    private readonly record struct Queued(float Distance, object Item, Engine.Material? Material = null);

    private readonly List<Queued> _transparent = new();
    private static readonly Comparison<Queued> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Vector3[] _corners = new Vector3[4];
    private uint _batchTexture = uint.MaxValue;

    private void Enqueue(Queued q) => _transparent.Add(q);

    private void QueueEffects(Camera cam, Frustum frustum)
    {
        var sprites = _world.sprites;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i] is var s && s.sprite is not null && cam.SeesLayer(s.gameObject.layer) && frustum.Intersects(s.bounds))
                Enqueue(new Queued(Vector3.DistanceSquared(_eye, s.transform.position), s));
        var emitters = _world.emitters;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i] is var e && e.particleCount > 0 && cam.SeesLayer(e.gameObject.layer))
                Enqueue(new Queued(Vector3.DistanceSquared(_eye, e.transform.position), e));
        var lines = _world.lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i] is var l && l.positionCount > 1 && cam.SeesLayer(l.gameObject.layer) && frustum.Intersects(l.bounds))
                Enqueue(new Queued(Vector3.DistanceSquared(_eye, l.bounds.center), l));
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarFirst);
        Flush();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _batchTexture = uint.MaxValue;
        for (int i = 0; i < _transparent.Count; i++)
        {
            var q = _transparent[i];
            switch (q.Item)
            {
                case MeshRenderer r when q.Material!.water && Look.Motion && _shader!.CanRipple:
                    FlushBatch();
                    Rlgl.EnableBackfaceCulling();
                    DrawWater(r, q.Material);
                    Rlgl.DisableBackfaceCulling();
                    break;
                case MeshRenderer r:
                    FlushBatch();
                    Rlgl.EnableBackfaceCulling();
                    i = DrawSeeThroughRun(i) - 1;
                    Rlgl.DisableBackfaceCulling();
                    break;
                case SpriteRenderer s: DrawSprite(s); break;
                case ParticleEmitter p: DrawParticles(p); break;
                case LineRenderer l: DrawLine(l); break;
            }
        }
        FlushBatch();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private Matrix4x4[] _seeThrough = new Matrix4x4[8];

    private readonly WaterParts _water = new();
    /// <summary>
    /// A water surface through its own programs: ripples on the clock, and foam where the shore map says it is
    /// shallow. The open water, far from any shallows, goes through the program without the map and the foam.
    /// </summary>
    private unsafe void DrawWater(MeshRenderer r, Engine.Material m)
    {
        var world = r.transform.localToWorldMatrix;
        var map = _ctx.Render.shore;
        var shore = _shore!.For(map);
        _water.Update(r.mesh!, world, shore is null ? null : map);
        var rl = ToRl(world);
        bool mirrored = RenderMath.Mirrors(world);
        if (mirrored) HideFaces(inside: true, mirrored: true);
        var water = _shader!.Water;
        water.SetShore(shore is not null, map is null ? default : ShoreTexture.Rect(map));
        water.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = shore ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        // The open water's program spares only time, and compiling it would hold up the first picture: until it is
        // taken up (see SpareProgramsFrom) the shore's program draws the open water too, to the same pixels, since
        // everything it reads there is deep.
        DrawWaterBlocks(_water.Open, _frame > SpareProgramsFrom ? _shader.OpenWater : water, m.color, rl);
        DrawWaterBlocks(_water.Shore, water, m.color, rl);
        if (mirrored) HideFaces(inside: true, mirrored: false);
    }

    /// <summary>The blocks of one part of the water that lie in view, through its program.</summary>
    private void DrawWaterBlocks(IReadOnlyList<WaterParts.Block> blocks, WorldShader.Program program, Engine.Color colour, Matrix4x4 world)
    {
        bool set = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!_frustum.Intersects(block.Bounds) || _meshes!.Get(block.Mesh) is not { } e) continue;
            if (!set) program.SetDraw(colour, unlit: false, 0f);
            set = true;
            DrawWaterPart(e, program.Material, world);
        }
    }

    private void DrawWaterPart(MeshCache.Entry e, Raylib_cs.Material material, Matrix4x4 world)
    {
        foreach (var p in e.Parts)
        {
            Raylib.DrawMesh(p, material, world);
            _draws.Mesh(p.TriangleCount);
        }
    }

    /// <summary>
    /// See-through bodies from item <paramref name="first"/> on that look alike and follow each other in the
    /// far-to-near order (the creatures' shadows, mostly), drawn together: in the same order, so the blend is the
    /// same. Returns the index after the run.
    /// </summary>
    private int DrawSeeThroughRun(int first)
    {
        int n = 0, i = first;
        CopyKey key = default;
        bool batched = false, batchOpen = false;
        for (; i < _transparent.Count; i++)
        {
            var q = _transparent[i];
            if (q.Item is not MeshRenderer r) break;
            if (q.Material!.water && Look.Motion && _shader!.CanRipple) break;
            var e = _meshes!.Get(r.mesh!);
            var world = r.transform.localToWorldMatrix;
            if (e is null) { if (n == 0) continue; break; }
            // a far shadow of a crowded view goes as two triangles instead of its fan
            bool disc = r.mesh!.isFlatDisc && q.Distance > _discsFrom2 && _shader!.CanDrawDiscs;
            var k = new CopyKey(e.Look!, BodyTint(q.Material!), q.Material!.unlit, RenderMath.Mirrors(world), disc);
            if (n > 0 && k != key)
            {
                // batched copies keep their order whatever their looks: only the program's settings part them
                if (!batched || !Batched(k.Look) || k.Tint != key.Tint || k.Unlit != key.Unlit || Flat(k.Look) != Flat(key.Look)
                    || k.Disc != key.Disc) break;
                FlushSeeThrough(key, n, ref batchOpen);
                n = 0;
            }
            if (n == 0 && !batchOpen) batched = Batched(k.Look);
            key = k;
            if (n == _seeThrough.Length) Array.Resize(ref _seeThrough, n * 2);
            _seeThrough[n++] = ToRl(world);
        }
        if (n > 0) FlushSeeThrough(key, n, ref batchOpen);
        if (batchOpen) EndBatch();
        return i;
    }

    /// <summary>The copies gathered for one look: into the open batch when batched, else drawn at once.</summary>
    private void FlushSeeThrough(in CopyKey key, int n, ref bool batchOpen)
    {
        if (!key.Disc && !Batched(key.Look)) { DrawLook(key, _seeThrough.AsSpan(0, n)); return; }
        if (!batchOpen) BeginBatch(key.Tint, key.Unlit, !key.Disc && Flat(key.Look), key.Disc);
        batchOpen = true;
        AddToBatch(key.Look, _seeThrough.AsSpan(0, n));
    }

    private void FlushBatch()
    {
        if (_batchTexture == uint.MaxValue) return;
        Flush();
        _batchTexture = uint.MaxValue;
    }

    private void UseTexture(Texture2D tex)
    {
        _batchTexture = tex.Id;
        Rlgl.SetTexture(tex.Id);
    }

    /// <summary>Fog (and, for lit things, the day's light) and the weather's veil applied on the CPU, as the shader does for meshes.</summary>
    private Engine.Color Shade(Engine.Color c, Vector3 at, bool lit) => _light.Veiled(Lit(c, at, lit));

    private Engine.Color Lit(Engine.Color c, Vector3 at, bool lit)
    {
        if (lit)
        {
            var k = Vector3.Min(_light.Ambient + _light.SunColor * 0.5f, Vector3.One);
            c = new Engine.Color(c.r * k.X, c.g * k.Y, c.b * k.Z, c.a);
            float f = _light.FogAt(Vector3.Distance(at, _eye));
            var fog = _light.FogColor;
            c = new Engine.Color(c.r + (fog.X - c.r) * f, c.g + (fog.Y - c.g) * f, c.b + (fog.Z - c.b) * f, c.a);
        }
        return c;
    }

    private void Quad(Texture2D tex, ReadOnlySpan<Vector3> p, Engine.Color color, bool flipV = false)
    {
        Rlgl.CheckRenderBatchLimit(4);
        UseTexture(tex);
        var c = ToRl(color);
        float v0 = flipV ? 0 : 1, v1 = flipV ? 1 : 0;
        Rlgl.Begin(DrawMode.Quads);
        _draws.Quad(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, v0); Rlgl.Vertex3f(p[0].X, p[0].Y, p[0].Z);
        Rlgl.TexCoord2f(1, v0); Rlgl.Vertex3f(p[1].X, p[1].Y, p[1].Z);
        Rlgl.TexCoord2f(1, v1); Rlgl.Vertex3f(p[2].X, p[2].Y, p[2].Z);
        Rlgl.TexCoord2f(0, v1); Rlgl.Vertex3f(p[3].X, p[3].Y, p[3].Z);
        Rlgl.End();
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var tex = _sprites!.Get(s.sprite!);
        s.Corners(_eye, _eyeUp, _corners);
        var color = Shade(s.color * s.sprite!.tint, s.transform.position, !s.unlit);
        Quad(tex.Texture, _corners, color, tex.FlipY);
    }

    private void DrawParticles(ParticleEmitter e)
    {
        var tex = e.sprite is null ? _sprites!.Dot : _sprites!.Get(e.sprite);
        bool local = e.simulationSpace == ParticleSpace.Local;
        var toWorld = e.transform.localToWorldMatrix;
        // The day's light once per emitter; only the fog differs from drop to drop.
        var light = Vector3.Min(_light.Ambient + _light.SunColor * 0.5f, Vector3.One);
        var fog = _light.FogColor;
        float v0 = tex.FlipY ? 0 : 1, v1 = tex.FlipY ? 1 : 0;
        UseTexture(tex.Texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in e.particles)
        {
            var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float half = e.SizeOf(p) * 0.5f;
            var c = e.ColorOf(p);
            if (half <= 0 || c.a <= 0.004f) continue;
            var rgb = new Vector3(c.r, c.g, c.b) * light;
            rgb += (fog - rgb) * _light.FogAt(Vector3.Distance(pos, _eye));
            rgb = _light.Veiled(rgb);
            Vector3 q0, q1, q2, q3;
            if (e.stretch > 0)
            {
                var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                var tail = pos - vel * e.stretch;
                var side = Vector3.Cross(pos - tail, _eye - pos);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : _eyeRight * half;
                q0 = tail - side; q1 = tail + side; q2 = pos + side; q3 = pos - side;
            }
            else
            {
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                var r = (_eyeRight * cos + _eyeUp * sin) * half;
                var u = (_eyeUp * cos - _eyeRight * sin) * half;
                q0 = pos - r - u; q1 = pos + r - u; q2 = pos + r + u; q3 = pos - r + u;
            }
            Rlgl.CheckRenderBatchLimit(4); // flushes and carries on with the same texture when the batch is full
            _draws.Quad(tex.Texture.Id);
            Rlgl.Color4ub(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(c.a));
            Rlgl.TexCoord2f(0, v0); Rlgl.Vertex3f(q0.X, q0.Y, q0.Z);
            Rlgl.TexCoord2f(1, v0); Rlgl.Vertex3f(q1.X, q1.Y, q1.Z);
            Rlgl.TexCoord2f(1, v1); Rlgl.Vertex3f(q2.X, q2.Y, q2.Z);
            Rlgl.TexCoord2f(0, v1); Rlgl.Vertex3f(q3.X, q3.Y, q3.Z);
            ParticlesDrawn++;
        }
        Rlgl.End();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>A ribbon turned towards the eye, one quad per segment.</summary>
    private void DrawLine(LineRenderer l)
    {
        int n = l.positionCount;
        int segments = l.loop ? n : n - 1;
        Span<Vector3> q = stackalloc Vector3[4];
        for (int i = 0; i < segments; i++)
        {
            var a = l.WorldPosition(i);
            var b = l.WorldPosition((i + 1) % n);
            float ta = (float)i / segments, tb = (float)(i + 1) / segments;
            var side = Vector3.Cross(b - a, _eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var sa = side * (l.WidthAt(ta) * 0.5f);
            var sb = side * (l.WidthAt(tb) * 0.5f);
            q[0] = a - sa; q[1] = a + sa; q[2] = b + sb; q[3] = b - sb;
            var ca = ToRl(_light.Veiled(l.ColorAt(ta)));
            var cb = ToRl(_light.Veiled(l.ColorAt(tb)));
            Rlgl.CheckRenderBatchLimit(4);
            UseTexture(_sprites!.White.Texture);
            Rlgl.Begin(DrawMode.Quads);
            _draws.Quad(_sprites.White.Texture.Id);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q[0].X, q[0].Y, q[0].Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q[1].X, q[1].Y, q[1].Z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q[2].X, q[2].Y, q[2].Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q[3].X, q[3].Y, q[3].Z);
            Rlgl.End();
        }
    }
}
