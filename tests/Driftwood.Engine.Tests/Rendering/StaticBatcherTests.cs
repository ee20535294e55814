using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    private static readonly Mesh Cube = MakeCube();

    private static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One, Color.White, Matrix4x4.Identity);
        return b.ToMesh("cube");
    }

    private sealed class World
    {
        public readonly EngineContext Ctx = EngineContext.CreateCurrent();
        public StaticBatcher Batcher => RenderWorld.For(Ctx).Batcher;
        private int _frame;

        public World()
        {
            // round numbers for the cases below; the game runs smaller chunks and drops undersides
            Batcher.chunkSize = 16;
            Batcher.dropDownwardFaces = false;
        }

        public MeshRenderer Box(float x, float z, bool isStatic = true, Material? material = null, int layer = 0)
        {
            var go = new GameObject("box") { isStatic = isStatic, layer = layer };
            go.transform.position = new Vector3(x, 0.5f, z);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Cube;
            if (material is not null) r.sharedMaterial = material;
            return r;
        }

        /// <summary>Runs a frame of the game, then the batcher as the backend does before drawing.</summary>
        public void Frame(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                Ctx.Loop.Step(1f / 60f);
                Batcher.Update(RenderWorld.For(Ctx).meshRenderers, ++_frame);
            }
        }

        /// <summary>Whether a renderer is drawn on its own: moving, or standing in a cell's group.</summary>
        public bool DrawnAlone(MeshRenderer r)
            => Batcher.dynamicRenderers.Contains(r) || Batcher.staticGroups.Any(g => g.members.Contains(r));

        public int Rebuilds(int frames = 1)
        {
            int n = 0;
            for (int i = 0; i < frames; i++) { Frame(); n += Batcher.rebuildsLastUpdate; }
            return n;
        }
    }

    [Fact]
    public void Static_boxes_merge_per_sixteen_unit_cell_and_dynamic_ones_stay_apart()
    {
        var w = new World();
        w.Box(1, 1); w.Box(15, 15); w.Box(17, 1); w.Box(-1, 1);
        var moving = w.Box(3, 3, isStatic: false);
        w.Frame();

        var chunks = w.Batcher.chunks.ToDictionary(c => c.key);
        Assert.Equal(3, chunks.Count);
        Assert.Equal(2, chunks[new ChunkKey(0, 0, 0)].memberCount);
        Assert.Equal(Cube.vertexCount * 2, chunks[new ChunkKey(0, 0, 0)].meshes.Sum(m => m.vertexCount));
        Assert.Equal(1, chunks[new ChunkKey(1, 0, 0)].memberCount);
        Assert.Equal(1, chunks[new ChunkKey(-1, 0, 0)].memberCount);
        Assert.Equal(new[] { moving }, w.Batcher.dynamicRenderers);
        // merged vertices are in world space
        var far = chunks[new ChunkKey(1, 0, 0)];
        Assert.Equal(new Vector3(17, 0.5f, 1), far.bounds.center);
    }

    public static TheoryData<string, Action<MeshRenderer>> Unbatchable => new()
    {
        { "transparent", r => r.sharedMaterial = new Material { mode = RenderMode.Transparent } },
        { "see-through tint", r => r.sharedMaterial = new Material { color = Color.White.WithAlpha(0.5f) } },
        { "unlit", r => r.sharedMaterial = new Material { unlit = true } },
        { "outlined", r => r.sharedMaterial = new Material { outline = true } },
        { "extra pass", r => r.extraMaterials.Add(new Material()) },
        { "no mesh", r => r.mesh = null },
        { "not static", r => r.gameObject.isStatic = false },
    };

    [Theory]
    [MemberData(nameof(Unbatchable))]
    public void Scenery_that_cannot_share_the_plain_material_is_drawn_on_its_own(string why, Action<MeshRenderer> make)
    {
        var w = new World();
        var r = w.Box(1, 1);
        make(r);
        w.Frame();
        Assert.True(w.DrawnAlone(r), why);
        Assert.Empty(w.Batcher.chunks);
    }

    [Theory]
    [MemberData(nameof(Unbatchable))]
    public void A_change_after_frames_of_standing_still_is_still_seen(string why, Action<MeshRenderer> make)
    {
        var w = new World();
        var r = w.Box(1, 1);
        w.Frame(3);
        int walks = w.Batcher.walks;
        w.Frame(5);
        Assert.Equal(walks, w.Batcher.walks); // nothing changed: the renderers are not walked

        make(r);
        w.Frame();
        Assert.True(w.DrawnAlone(r), why);
        Assert.Empty(w.Batcher.chunks);
    }

    [Fact]
    public void A_still_frame_touches_nothing_and_a_moved_box_is_merged_again_where_it_settles()
    {
        var w = new World();
        var moved = w.Box(1, 1);
        var tint = new Material("tint");
        w.Box(20, 1, material: tint);
        var parent = new GameObject("parent") { isStatic = true };
        var child = w.Box(40, 1);
        child.transform.SetParent(parent.transform);
        w.Frame(3);
        var stays = w.Batcher.GetChunk(new ChunkKey(1, 0, 0))!;
        int walks = w.Batcher.walks, builds = stays.buildCount;
        w.Frame(5);
        Assert.Equal(walks, w.Batcher.walks);

        moved.transform.position = new Vector3(3, 0.5f, 1);
        w.Frame();
        Assert.Contains(moved, w.Batcher.dynamicRenderers);
        w.Frame(w.Batcher.settleFrames + 1);
        Assert.DoesNotContain(moved, w.Batcher.dynamicRenderers);
        Assert.Equal(new Vector3(3, 0.5f, 1), w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!.bounds.center);
        Assert.Equal(builds, stays.buildCount); // the other chunk is left as it was

        // settled again: the walks stop
        walks = w.Batcher.walks;
        w.Frame(5);
        Assert.Equal(walks, w.Batcher.walks);

        // an ancestor's move reaches the scenery under it
        parent.transform.position = new Vector3(0, 0, 16);
        w.Frame(w.Batcher.settleFrames + 2);
        Assert.Null(w.Batcher.GetChunk(new ChunkKey(2, 0, 0)));
        Assert.Equal(new Vector3(40, 0.5f, 17), w.Batcher.GetChunk(new ChunkKey(2, 1, 0))!.bounds.center);

        // a new tint of a material the scenery shares rebuilds its chunk, though no renderer was touched
        w.Frame(3);
        builds = stays.buildCount;
        tint.color = Color.Black;
        w.Frame();
        Assert.Equal(builds + 1, stays.buildCount);
    }

    [Fact]
    public void Static_things_that_cannot_merge_stand_in_their_cell_s_group_and_leave_it_while_they_move()
    {
        var w = new World();
        var shadow = new Material("see-through") { mode = RenderMode.Transparent };
        var a = w.Box(1, 1, material: shadow);
        var b = w.Box(5, 3, material: shadow);
        var other = w.Box(20, 1, material: shadow);
        var moving = w.Box(2, 2, isStatic: false, material: shadow);
        w.Frame();

        var groups = w.Batcher.staticGroups.ToDictionary(g => g.key);
        Assert.Equal(2, groups.Count);
        var first = groups[new ChunkKey(0, 0, 0)];
        Assert.Equal(new[] { a, b }.ToHashSet(), first.members.ToHashSet());
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), first.bounds.min);
        Assert.Equal(new Vector3(5.5f, 1, 3.5f), first.bounds.max);
        Assert.Equal(new[] { other }, groups[new ChunkKey(1, 0, 0)].members);
        Assert.Equal(new[] { moving }, w.Batcher.dynamicRenderers);

        // a moved one is drawn alone while it settles, then joins the cell it stands in
        b.transform.position = new Vector3(18, 0.5f, 1);
        w.Frame();
        Assert.Contains(b, w.Batcher.dynamicRenderers);
        Assert.Equal(new[] { a }, w.Batcher.staticGroups.Single(g => g.key == new ChunkKey(0, 0, 0)).members);
        w.Frame(w.Batcher.settleFrames + 1);
        Assert.Equal(new[] { other, b }.ToHashSet(), w.Batcher.staticGroups.Single(g => g.key == new ChunkKey(1, 0, 0)).members.ToHashSet());

        // the last one gone, the cell's group goes too
        a.gameObject.SetActive(false);
        w.Frame();
        Assert.DoesNotContain(w.Batcher.staticGroups, g => g.key == new ChunkKey(0, 0, 0));
    }

    [Fact]
    public void A_chunk_is_rebuilt_only_when_its_own_members_change()
    {
        var w = new World();
        var a = w.Box(1, 1);
        w.Box(20, 1);
        Assert.Equal(2, w.Rebuilds());
        Assert.Equal(0, w.Rebuilds(5));

        // writing the same position again is no change
        a.transform.position = a.transform.position;
        a.transform.rotation = Quaternion.Identity;
        Assert.Equal(0, w.Rebuilds(20));

        // another box joins the first cell: that chunk alone is rebuilt
        w.Box(2, 2);
        Assert.Equal(1, w.Rebuilds());
        Assert.Equal(2, w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!.memberCount);
        Assert.Equal(1, w.Batcher.GetChunk(new ChunkKey(1, 0, 0))!.buildCount);

        // a material change (a new tint) rebuilds too
        a.sharedMaterial = new Material { color = Color.Red };
        Assert.Equal(1, w.Rebuilds());
        Assert.Contains(w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!.meshes[0].colors, c => c == Color.Red);
    }

    [Fact]
    public void Destroying_or_hiding_scenery_rebuilds_or_drops_its_chunk()
    {
        var w = new World();
        var a = w.Box(1, 1);
        var b = w.Box(2, 1);
        var lone = w.Box(40, 40);
        w.Frame();
        GameObject.Destroy(a.gameObject);
        Assert.Equal(1, w.Rebuilds());
        Assert.Equal(1, w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!.memberCount);

        // one leaves as another joins elsewhere: as many merged renderers as before, and still both chunks change
        lone.gameObject.SetActive(false);
        var newcomer = w.Box(60, 60);
        w.Frame();
        Assert.Null(w.Batcher.GetChunk(new ChunkKey(2, 2, 0)));
        Assert.Equal(1, w.Batcher.GetChunk(new ChunkKey(3, 3, 0))!.memberCount);
        newcomer.enabled = false;
        b.enabled = false;
        w.Frame();
        Assert.Empty(w.Batcher.chunks);
    }

    [Fact]
    public void A_moved_static_object_is_drawn_alone_until_it_settles_then_joins_its_new_cell()
    {
        var w = new World();
        var tree = w.Box(1, 1);
        w.Box(2, 2);
        w.Frame();

        int rebuilds = 0;
        for (int i = 0; i < 30; i++)
        {
            tree.transform.position = new Vector3(2 + i, 0.5f, 1); // slides across into the next cell
            w.Frame();
            rebuilds += w.Batcher.rebuildsLastUpdate;
            Assert.Contains(tree, w.Batcher.dynamicRenderers);
        }
        Assert.Equal(1, rebuilds); // it left its chunk once; no rebuild per frame while it moved

        w.Frame(w.Batcher.settleFrames);
        Assert.DoesNotContain(tree, w.Batcher.dynamicRenderers);
        Assert.Equal(1, w.Batcher.GetChunk(new ChunkKey(1, 0, 0))!.memberCount);
    }

    [Fact]
    public void Layers_get_chunks_of_their_own_so_cameras_can_cull_by_layer()
    {
        var w = new World();
        w.Box(1, 1, layer: 0);
        w.Box(1, 1, layer: 6);
        w.Frame();
        Assert.Equal(new[] { 0, 6 }, w.Batcher.chunks.Select(c => c.key.layer).OrderBy(l => l));
    }

    [Fact]
    public void Chunks_above_the_vertex_limit_are_split_without_losing_a_triangle()
    {
        var w = new World();
        w.Batcher.maxVerticesPerMesh = 99;
        for (int i = 0; i < 10; i++) w.Box(i, 1); // 120 triangles on 240 corners (a box's faces share theirs) in one cell
        w.Frame();
        var chunk = Assert.Single(w.Batcher.chunks);
        Assert.Equal(3, chunk.meshes.Count);
        Assert.All(chunk.meshes, m => Assert.True(m.vertexCount <= 99));
        Assert.All(chunk.meshes, m => Assert.All(m.triangles, t => Assert.InRange(t, 0, m.vertexCount - 1)));
        Assert.Equal(120, chunk.meshes.Sum(m => m.triangleCount));
        Assert.Equal(120, chunk.triangleCount);
    }

    [Fact]
    public void Terrain_wider_than_a_chunk_is_cut_along_chunk_borders()
    {
        var w = new World();
        const int n = 33; // 32 x 32 cells of 1 unit from (0, 0): four chunks
        var heights = new float[n * n];
        var b = new MeshBuilder();
        b.HeightField(heights, n, n, 1f, Vector3.Zero, (_, _) => Color.Green);
        var go = new GameObject("terrain") { isStatic = true };
        go.AddComponent<MeshRenderer>().mesh = b.ToMesh("terrain");
        w.Frame();

        var chunks = w.Batcher.chunks.ToList();
        Assert.Equal(4, chunks.Count);
        Assert.Equal(32 * 32 * 2, chunks.Sum(c => c.triangleCount));
        foreach (var c in chunks)
        {
            Assert.Equal(16 * 16 * 2, c.triangleCount);
            Assert.InRange(c.bounds.min.X, c.key.x * 16f - 0.01f, c.key.x * 16f + 0.01f);
            Assert.InRange(c.bounds.max.X, c.key.x * 16f + 15.99f, c.key.x * 16f + 16.01f);
        }
    }

    [Fact]
    public void Undersides_of_merged_scenery_are_left_out_but_tilted_faces_stay()
    {
        var w = new World();
        w.Batcher.dropDownwardFaces = true;
        w.Box(1, 1);
        var tilted = w.Box(3, 3);
        tilted.transform.rotation = Mathf.Euler(30, 0, 0); // its bottom now faces partly sideways
        w.Frame();
        Assert.Equal(12 - 2 + 12, Assert.Single(w.Batcher.chunks).triangleCount);
    }

    [Fact]
    public void Faces_the_views_never_see_are_left_out_and_a_change_of_views_builds_the_chunks_again()
    {
        var w = new World();
        w.Box(1, 1);
        w.Frame();
        Assert.Equal(12, Assert.Single(w.Batcher.chunks).triangleCount);
        // looking north 40 to 52 degrees down: the far side and the bottom never show their fronts
        w.Batcher.views = new ViewCone(0f, 40f, 52f, 40f, 16f / 9f);
        w.Frame();
        var chunk = Assert.Single(w.Batcher.chunks);
        Assert.Equal(8, chunk.triangleCount);
        var mesh = chunk.meshes[0];
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var n = mesh.normals[mesh.triangles[t]];
            Assert.False(n.Z > 0.9f || n.Y < -0.9f, $"a face along {n} was kept");
        }
        w.Batcher.views = null;
        w.Frame();
        Assert.Equal(12, Assert.Single(w.Batcher.chunks).triangleCount);
    }

    [Fact]
    public void Views_told_again_as_they_were_build_nothing_but_other_views_do()
    {
        var w = new World();
        w.Box(1, 1);
        w.Batcher.views = new ViewCone(0f, 40f, 52f, 40f, 16f / 9f);
        w.Frame();
        int builds = Assert.Single(w.Batcher.chunks).buildCount;
        // a camera's heading read back from its rotation comes out a whisker off, or a turn round
        w.Batcher.views = new ViewCone(359.9999f, 40f, 52f, 40f, 16f / 9f);
        w.Frame();
        Assert.Equal(builds, Assert.Single(w.Batcher.chunks).buildCount);
        Assert.Equal(0, w.Batcher.rebuildsLastUpdate);
        w.Batcher.views = new ViewCone(0f, 40f, 60f, 40f, 16f / 9f);
        w.Frame();
        Assert.Equal(builds + 1, Assert.Single(w.Batcher.chunks).buildCount);
    }

    [Fact]
    public void A_mirrored_object_keeps_its_faces_pointing_out_when_merged()
    {
        var w = new World();
        var r = w.Box(1, 1);
        r.transform.localScale = new Vector3(-1, 1, 1);
        w.Frame();
        var mesh = Assert.Single(w.Batcher.chunks).meshes[0];
        var center = new Vector3(1, 0.5f, 1);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var bb = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            var faceNormal = Vector3.Cross(bb - a, c - a);
            Assert.True(Vector3.Dot(faceNormal, (a + bb + c) / 3 - center) > 0);
            Assert.True(Vector3.Dot(mesh.normals[mesh.triangles[t]], faceNormal) > 0);
        }
    }

    [Fact]
    public void Merged_scenery_keeps_each_vertex_s_motion_and_a_chunk_where_nothing_moves_carries_none()
    {
        var w = new World();
        w.Batcher.maxVerticesPerMesh = 99; // the chunk is cut into parts: the motion must follow its vertices into each
        var b = new MeshBuilder();
        b.Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        b.SetMotion(0, 0.8f, rootY: 0f); // the top sways by 0.8, the foot not at all
        var swaying = b.ToMesh("bush");
        for (int i = 0; i < 10; i++) w.Box(i * 1.5f, 1).mesh = i % 2 == 0 ? swaying : Cube;
        w.Box(40, 40); // a cell of its own, where nothing sways
        w.Frame();

        var moving = w.Batcher.chunks.Single(c => c.key.x == 0);
        Assert.True(moving.meshes.Count > 1);
        foreach (var m in moving.meshes)
        {
            Assert.Equal(m.vertexCount, m.motion.Length);
            for (int i = 0; i < m.vertexCount; i++)
            {
                var v = m.vertices[i];
                bool sways = (int)MathF.Round(v.X / 1.5f) % 2 == 0;   // box i stands at x = 1.5 i
                float expected = sways && v.Y > 1.4f ? 0.8f : 0f;     // placed at y 0.5: its top is at 1.5
                Assert.Equal(expected, m.motion[i]);
            }
        }
        Assert.Contains(moving.meshes, m => m.motion.Contains(0.8f));
        var still = w.Batcher.chunks.Single(c => c.key.x == 2);
        Assert.All(still.meshes, m => Assert.Empty(m.motion));
    }

    private static Mesh Ball(int segments)
    {
        var b = new MeshBuilder();
        b.Sphere(0.5f, 4, segments, Color.White, Matrix4x4.CreateTranslation(0, 0.5f, 0));
        return b.ToMesh($"ball {segments}");
    }

    private static MeshRenderer Terrain(int n)
    {
        var heights = new float[n * n];
        var b = new MeshBuilder();
        b.HeightField(heights, n, n, 1f, Vector3.Zero, (_, _) => Color.Green);
        var go = new GameObject("terrain") { isStatic = true };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("terrain");
        return r;
    }

    [Fact]
    public void A_chunk_keeps_a_far_copy_with_each_members_stand_in_and_the_terrain_as_it_is()
    {
        var w = new World();
        var fine = Ball(12);
        var coarse = Ball(5);
        Terrain(33); // four chunks' worth, cut along their borders, and with no stand-in
        var a = w.Box(3, 3);
        a.mesh = fine;
        a.farMesh = coarse;
        w.Box(6, 6); // a plain box, the same far and near
        w.Frame();

        var chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        int ground = 16 * 16 * 2, box = Cube.triangleCount;
        Assert.Equal(ground + fine.triangleCount + box, chunk.triangleCount);
        Assert.Equal(ground + coarse.triangleCount + box, chunk.farTriangleCount);
        Assert.Equal(chunk.farTriangleCount, chunk.farMeshes.Sum(m => m.triangleCount));
        Assert.Equal(chunk.farMeshes.Count, chunk.farMeshBounds.Count);

        // a new stand-in rebuilds the chunk; another mesh put in drops the stand-in made for the old one
        a.farMesh = Ball(4);
        Assert.Equal(1, w.Rebuilds());
        Assert.Equal(ground + Ball(4).triangleCount + box, chunk.farTriangleCount);
        a.mesh = Cube;
        Assert.Null(a.farMesh);
        Assert.Equal(1, w.Rebuilds());
        Assert.Same(chunk.meshes, chunk.farMeshes);
        Assert.Equal(chunk.triangleCount, chunk.farTriangleCount);
    }

    [Fact]
    public void A_chunk_s_cards_face_the_middle_view_and_stand_in_for_only_the_members_that_have_one()
    {
        var w = new World();
        var tree = w.Box(3, 3);
        tree.mesh = Ball(12);
        tree.farMesh = Ball(5);
        var card = new Card(new[] { new Card.Blob(new Vector3(0, 2, 0), new Vector3(1, 0.8f, 1), Color.Green) },
            new[] { new Card.Strip(Vector3.Zero, new Vector3(0, 1.5f, 0), 0.2f, 0.15f, Color.White), new Card.Strip(Vector3.Zero, Vector3.UnitX, 0.1f, 0f, Color.White) });
        tree.card = card;
        tree.transform.localScale = new Vector3(2f);
        w.Box(6, 6); // no card: its far look (its own mesh) stays
        w.Frame();
        var chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        Assert.Same(chunk.farMeshes, chunk.cardMeshes); // the batcher does not know which way the cameras look

        var views = new ViewCone(45f, 40f, 52f, 40f, 16f / 9f);
        w.Batcher.views = views;
        w.Frame();
        chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        Assert.Equal(Card.DiscSides + 2 + 1, card.triangleCount);
        var mesh = Assert.Single(chunk.cardMeshes);
        int BoxTriangles(Mesh m) => Enumerable.Range(0, m.triangleCount).Count(t => m.vertices[m.triangles[t * 3]].X > 4.5f);
        Assert.Equal(BoxTriangles(chunk.farMeshes[0]), BoxTriangles(mesh));
        Assert.Equal(card.triangleCount + BoxTriangles(mesh), chunk.cardTriangleCount);
        Assert.Equal(chunk.cardTriangleCount, mesh.triangleCount);
        var (forward, up, _, _) = views.middle;
        int facing = 0;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var n = Vector3.Cross(mesh.vertices[mesh.triangles[t + 1]] - a, mesh.vertices[mesh.triangles[t + 2]] - a);
            if (a.X < 4.5f) { Assert.True(Vector3.Dot(n, forward) < 0f, "a card's face turns its back on the camera"); facing++; }
        }
        Assert.Equal(card.triangleCount, facing);
        // the disc (a six-sided one, corners left and right) is as tall on the screen as the scaled ball seen from above its middle
        var disc = mesh.vertices.Where(v => v.X < 4.5f && v.Y > 3f).ToArray();
        float tall = disc.Max(v => Vector3.Dot(v, up)) - disc.Min(v => Vector3.Dot(v, up));
        float pitch = 46f * Mathf.Deg2Rad;
        Assert.Equal(2f * MathF.Sin(MathF.PI / 3f) * MathF.Sqrt(MathF.Pow(1.6f * MathF.Cos(pitch), 2) + MathF.Pow(2f * MathF.Sin(pitch), 2)), tall, 2);

        // a new card builds the chunk again, and one dropped leaves the far look
        tree.card = null;
        Assert.Equal(1, w.Rebuilds());
        Assert.Equal(chunk.farTriangleCount, chunk.cardTriangleCount);
    }

    [Fact]
    public void A_chunk_drawn_from_pictures_draws_each_upright_pictured_member_as_one_square_and_the_rest_as_with_cards()
    {
        var w = new World();
        var look = Ball(12);
        var card = new Card(new[] { new Card.Blob(new Vector3(0, 1, 0), Vector3.One, Color.Green) }, Array.Empty<Card.Strip>(), look);
        MeshRenderer Tree(float x, float z, Quaternion turn)
        {
            var tree = w.Box(x, z);
            tree.mesh = look;
            tree.farMesh = Ball(5);
            tree.card = card;
            tree.transform.rotation = turn;
            return tree;
        }
        var upright = Tree(3, 3, Mathf.Euler(0f, 65f, 0f));
        upright.transform.localScale = new Vector3(1.5f);
        Tree(3, 6, Mathf.Euler(20f, 0f, 0f)); // leaning: no picture shows it, so its card does
        w.Box(6, 6); // no card: its far look stays
        w.Frame();
        var chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        Assert.Null(w.Batcher.pictures); // no views, no pictures
        Assert.Null(chunk.Pictured(2));

        var views = new ViewCone(45f, 40f, 52f, 40f, 16f / 9f);
        w.Batcher.views = views;
        w.Frame();
        var pictures = w.Batcher.pictures!;
        chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        var pictured = chunk.Pictured(3)!;
        Assert.Same(pictured, chunk.Pictured(3)); // made once
        var squares = Assert.Single(pictured.squares);
        Assert.Equal(2, squares.triangleCount);
        Assert.Equal(new[] { card }, pictures.rows);
        Assert.Equal(3, pictured.pitch);
        Assert.Equal(0, pictured.lastRow);
        int BoxTriangles(Mesh m) => Enumerable.Range(0, m.triangleCount).Count(t => m.vertices[m.triangles[t * 3]].X > 4.5f);
        Assert.Equal(card.triangleCount + BoxTriangles(chunk.farMeshes[0]), pictured.rest.Sum(m => m.triangleCount));
        Assert.Equal(pictured.rest.Sum(m => m.triangleCount) + 2, pictured.triangleCount);

        // the square faces its pitch's view from the side its picture shows the tree from, a little in front of
        // the tree, as large as the tree's frame
        var (turn, seenFrom) = CardPictures.Seen(65f, 0f);
        Assert.Equal(2, turn);
        var (forward, up, right, _) = pictures.ViewAt(3, seenFrom);
        for (int t = 0; t < 6; t += 3)
        {
            var a = squares.vertices[squares.triangles[t]];
            var n = Vector3.Cross(squares.vertices[squares.triangles[t + 1]] - a, squares.vertices[squares.triangles[t + 2]] - a);
            Assert.True(Vector3.Dot(n, forward) < 0f, "the square turns its back on the camera");
        }
        var frame = pictures.FrameAt(0, 3);
        var at = upright.transform.position;
        var box = frame.turns[turn];
        Assert.True(box.x1 - box.x0 < 1f || box.y1 - box.y0 < 1f, "the square is cut to its turn's picture");
        for (int i = 0; i < 4; i++)
        {
            // each corner lies where its place on the sheet (the turn nearest the tree's across, its row up) puts it
            var place = squares.normals[i];
            float x = place.X - turn, y = place.Y;
            Assert.Equal(seenFrom / 30f, place.Z, 4); // the turns its light is turned back by
            Assert.True(MathF.Min(MathF.Abs(x - box.x0), MathF.Abs(x - box.x1)) < 1e-4f, $"corner {i} across at {x}, its box {box}");
            Assert.True(MathF.Min(MathF.Abs(y - box.y0), MathF.Abs(y - box.y1)) < 1e-4f, $"corner {i} up at {y}, its box {box}");
            var offset = squares.vertices[i] - at;
            Assert.Equal((frame.right + (2f * x - 1f) * frame.half) * 1.5f, Vector3.Dot(offset, right), 3);
            Assert.Equal((frame.up + (2f * y - 1f) * frame.half) * 1.5f, Vector3.Dot(offset, up), 3);
            Assert.Equal(-box.near * 1.5f, Vector3.Dot(offset, forward), 3); // as near the eye as the tree's nearer side
            Assert.True(box.near > 0f, "the square stands in front of the tree's foot");
        }

        // seen from another pitch, the same tree keeps its row, on that pitch's sheet, and the rest is the same
        var other = chunk.Pictured(1, 5)!;
        Assert.Equal(0, other.lastRow);
        Assert.Same(pictured.rest, other.rest);
        Assert.NotEqual(squares.vertices, Assert.Single(other.squares).vertices);
        Assert.Single(pictures.rows);

        // wider windows keep the sheet (the pictures see along the heading alone); another heading makes a new one
        w.Batcher.views = views.Widened(3f);
        Assert.Same(pictures, w.Batcher.pictures);
        w.Batcher.views = new ViewCone(90f, 40f, 52f, 40f, 16f / 9f);
        Assert.NotSame(pictures, w.Batcher.pictures);
    }

    [Fact]
    public void A_part_s_pictures_come_nearest_the_camera_first()
    {
        var w = new World();
        var look = Ball(8);
        var card = new Card(new[] { new Card.Blob(new Vector3(0, 1, 0), Vector3.One, Color.Green) }, Array.Empty<Card.Strip>(), look);
        foreach (var z in new[] { 6f, 2f, 7f, 4f })
        {
            var tree = w.Box(3, z);
            tree.mesh = look;
            tree.farMesh = Ball(5);
            tree.card = card;
        }
        var views = new ViewCone(10f, 40f, 52f, 40f, 16f / 9f);
        w.Batcher.views = views;
        w.Frame();
        var squares = Assert.Single(w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!.Pictured(2, 4)!.squares);
        var forward = w.Batcher.pictures!.ViewAt(2, 4 * CardPictures.SideStep).forward;
        var depths = Enumerable.Range(0, 4).Select(i => Vector3.Dot(squares.vertices[i * 4], forward)).ToArray();
        Assert.Equal(depths.OrderBy(d => d), depths);
    }

    [Theory]
    [InlineData(20, 1)]    // 240 triangles: one mesh, one draw
    [InlineData(1300, 1)]  // 15,600: still one mesh
    [InlineData(1600, 2)]  // 19,200: cut 2 by 2
    [InlineData(6000, 4)]  // 72,000: cut 4 by 4
    public void A_dense_chunk_is_cut_into_cells_each_with_its_own_box(int boxes, int cellsPerSide)
    {
        var w = new World();
        var rng = new Random(5);
        Terrain(33);
        for (int i = 0; i < boxes; i++) w.Box(0.5f + (float)rng.NextDouble() * 15f, 0.5f + (float)rng.NextDouble() * 15f);
        w.Frame();

        var chunk = w.Batcher.GetChunk(new ChunkKey(0, 0, 0))!;
        Assert.Equal(16 * 16 * 2 + boxes * Cube.triangleCount, chunk.meshes.Sum(m => m.triangleCount));
        Assert.Equal(chunk.meshes.Count, chunk.meshBounds.Count);
        if (cellsPerSide == 1) { Assert.Single(chunk.meshes); return; }

        // the ground first, whole; then one mesh per cell, whose box reaches no further than its boxes do
        Assert.Equal(1 + cellsPerSide * cellsPerSide, chunk.meshes.Count);
        Assert.Equal(16 * 16 * 2, chunk.meshes[0].triangleCount);
        float cell = 16f / cellsPerSide;
        for (int i = 1; i < chunk.meshes.Count; i++)
        {
            var box = chunk.meshBounds[i];
            int x = (i - 1) % cellsPerSide, z = (i - 1) / cellsPerSide;
            Assert.InRange(box.min.X, x * cell - 1f, x * cell + cell);
            Assert.InRange(box.max.X, x * cell, x * cell + cell + 1f);
            Assert.InRange(box.min.Z, z * cell - 1f, z * cell + cell);
            Assert.InRange(box.max.Z, z * cell, z * cell + cell + 1f);
            var (lo, hi) = (box.min - new Vector3(1e-4f), box.max + new Vector3(1e-4f));
            Assert.All(chunk.meshes[i].vertices, v => Assert.True(Vector3.Clamp(v, lo, hi) == v));
        }
    }

    // a leaning tree (its crown off to one side), so a picture of the wrong turn or pitch lands visibly elsewhere
    private static Mesh LeaningTree()
    {
        var v = new List<Vector3> { new(-0.2f, 0, 0), new(0.2f, 0, 0), new(0, 0, 0.2f), new(1.5f, 5f, 0), new(3.5f, 5f, 0), new(1.5f, 5f, 2f),
            new(-0.5f, 5f, 0), new(1.5f, 5f, -2f), new(1.5f, 6f, 0), new(1.5f, 4.2f, 0) };
        var t = new List<int> { 0, 1, 3, 1, 2, 3, 2, 0, 3, 4, 5, 8, 5, 6, 8, 6, 7, 8, 7, 4, 8, 4, 9, 5, 5, 9, 6, 6, 9, 7, 7, 9, 4 };
        return new Mesh { name = "leaning tree", vertices = v.ToArray(), normals = v.Select(_ => Vector3.UnitY).ToArray(),
            colors = v.Select(_ => Color.Green).ToArray(), triangles = t.ToArray() };
    }

    [Theory]
    [InlineData(0f, -60f, 0f)]      // low in the middle of the view: seen steeply from above
    [InlineData(-20f, -58f, 65f)]   // low on the left
    [InlineData(22f, -56f, 200f)]   // low on the right
    [InlineData(0f, -28f, 130f)]    // high in the middle
    [InlineData(-30f, -20f, 300f)]  // high on the left
    [InlineData(32f, -24f, 20f)]    // high on the right
    public void A_picture_shows_its_tree_where_the_tree_itself_would_be_on_the_screen(float x, float z, float yaw)
    {
        // a camera high over the sea looking down at 62 degrees, as an island's camera at its widest zoom
        var eye = new Vector3(0f, 35f, -71.9f);
        var q = Mathf.Euler(62f, 0f, 0f);
        var (f, u, r) = (Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitX, q));
        float tan = MathF.Tan(20f * Mathf.Deg2Rad);
        Vector2 Screen(Vector3 p)
        {
            var d = p - eye;
            float depth = Vector3.Dot(d, f);
            return new Vector2(Vector3.Dot(d, r) / depth / (tan * 16f / 9f) * 640f, Vector3.Dot(d, u) / depth / tan * 360f);
        }

        var w = new World();
        var look = LeaningTree();
        var card = new Card(new[] { new Card.Blob(new Vector3(1.5f, 5f, 0), Vector3.One, Color.Green) }, Array.Empty<Card.Strip>(), look);
        var tree = w.Box(x, z);
        tree.mesh = look;
        tree.farMesh = look;
        tree.card = card;
        tree.transform.position = new Vector3(x, 0f, z);
        tree.transform.rotation = Mathf.Euler(0f, yaw, 0f);
        w.Batcher.views = new ViewCone(0f, 39.5f, 62.5f, 40f, 16f / 9f);
        w.Frame();
        var pictures = w.Batcher.pictures!;
        var chunk = w.Batcher.chunks.Single();
        var ray = chunk.bounds.center - eye;
        int pitch = pictures.PitchOf(ray), side = pictures.SideOf(ray);
        var squares = Assert.Single(chunk.Pictured(pitch, side)!.squares);
        var c = squares.vertices;
        var place = squares.normals;
        int turn = (int)MathF.Floor(place[0].X + 1e-4f), row = (int)MathF.Floor(place[0].Y + 1e-4f);
        var frame = pictures.FrameAt(row, pitch);
        var seen = pictures.ViewAt(pitch);
        float worst = 0f;
        var world = tree.transform.localToWorldMatrix;
        foreach (var v in look.vertices)
        {
            // where the vertex is on its picture (turn, row), and so on the square
            var p = Vector3.Transform(v, CardPictures.TurnMatrix(turn));
            float bx = (Vector3.Dot(p, seen.right) - frame.right) / (2f * frame.half) + 0.5f;
            float by = (Vector3.Dot(p, seen.up) - frame.up) / (2f * frame.half) + 0.5f;
            float ax = (bx - (place[0].X - turn)) / (place[1].X - place[0].X), ay = (by - (place[0].Y - row)) / (place[3].Y - place[0].Y);
            var onSquare = c[0] + (c[1] - c[0]) * ax + (c[3] - c[0]) * ay;
            worst = MathF.Max(worst, Vector2.Distance(Screen(onSquare), Screen(Vector3.Transform(v, world))));
        }
        var size = look.vertices.Select(v => Screen(Vector3.Transform(v, world))).ToArray();
        float tall = size.Max(s => s.Y) - size.Min(s => s.Y);
        Assert.True(worst < 0.15f * tall, $"pitch {pitch} side {side}: a corner of the tree lands {worst:0.0} pixels from where it is ({tall:0} pixels tall)");
    }
}
