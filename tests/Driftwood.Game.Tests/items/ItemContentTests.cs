/*
 * Checks the shipped item and recipe data and the loaders that read it. ItemCatalogue.Load reads
 * numbered item files, RecipeBook.Load then checks recipes against that catalogue, and
 * IOCollection.Create turns a catalogue entry into a world object. The first tests inspect the
 * shipped data, its meshes at several levels of detail, shadows, motion and ids. The later ones
 * write small faulty folders and expect a ContentException that carries the path of the file at
 * fault and the reason.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public class ItemContentTests
{
    [Fact]
    public void Every_shipped_item_and_recipe_loads()
    {
        var items = ItemCatalogue.Load(ItemFixture.ItemsFolder);
        var recipes = RecipeBook.Load(Path.Combine(ItemFixture.AssetsRoot, "Data", "Recipes.json"), items);

        Assert.True(items.Count >= 60, $"only {items.Count} items");
        // Ids run from 1 without gaps, so an item's list index is its id minus 1, which other
        // tests here rely on.
        Assert.All(items.Items, (item, i) => Assert.Equal(i + 1, item.ID));
        Assert.NotEmpty(recipes.HandCraft);
        Assert.All(recipes.Recipes, (r, i) => Assert.Equal(i + 1, r.ID));
        // Shows that loading did not stop short: no file may exist for the number after the last
        // loaded one.
        Assert.False(File.Exists(ItemCatalogue.FileOf(ItemFixture.ItemsFolder, items.Count + 1)));
    }

    [Fact]
    public void Every_shipped_item_builds_a_world_object_with_a_look_an_icon_and_a_collider()
    {
        var catalogue = ItemFixture.RealCatalogue();
        for (int id = 1; id <= IOCollection.Count; id++)
        {
            var io = IOCollection.Create(id);
            var look = io.GetComponentInChildren<MeshRenderer>();
            Assert.Equal(id, io.ID);
            Assert.NotNull(look?.mesh);
            Assert.True(look!.mesh!.triangleCount > 0, $"ITEM{id} draws nothing");
            // The icon has to use the very mesh of the look, not an equal copy.
            Assert.Same(look.mesh, io.icon!.model);
            Assert.NotNull(io.GetComponent<Collider>());
            Assert.Equal(catalogue.Collection[id - 1].io_name, io.name);
        }
    }

    [Theory]
    [InlineData(ItemIds.OakTree, true)]
    [InlineData(ItemIds.Boulder, true)]
    [InlineData(ItemIds.WoodenHut, true)]
    [InlineData(ItemIds.StoneAxe, false)] // carried: a shadow would float under the hand
    [InlineData(ItemIds.Stone, false)]
    public void Things_that_stand_in_the_world_sit_on_a_shadow_that_a_highlight_leaves_alone(int id, bool shadow)
    {
        ItemFixture.RealCatalogue();
        var io = IOCollection.Create(id);
        var blob = io.transform.Find(ItemTemplate.ShadowName);
        Assert.Equal(shadow, blob is not null);
        // A carried item has no shadow, so there is nothing left to compare.
        if (blob is null) return;

        // Remembered before the highlight is drawn, since Draw changes materials; afterwards the
        // shadow must still have this one and the look must not share it.
        var own = blob.GetComponent<MeshRenderer>()!.sharedMaterial;
        io.gameObject.AddComponent<HighlightScript>().Draw();
        Assert.Same(own, blob.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotSame(io.transform.Find("look")!.GetComponent<MeshRenderer>()!.sharedMaterial,
            blob.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Leaves_sway_from_the_ground_up_trunks_stand_still_and_flames_flicker_in_their_lights()
    {
        ItemFixture.RealCatalogue();
        var oak = IOCollection.Create(ItemIds.OakTree).transform.Find("look")!.GetComponent<MeshRenderer>()!.mesh!;
        // There is one motion entry per vertex when a mesh moves, and the array is empty when it
        // stands still. The sign tells the kind: positive sways, negative flickers.
        Assert.Equal(oak.vertexCount, oak.motion.Length);
        // The canopy's top is measured from the mesh, but the trunk's top is a fixed height that
        // has to follow the oak's data if its trunk is changed.
        var (trunkTop, canopyTop) = (2.2f, oak.LocalBounds().max.Y);
        for (int i = 0; i < oak.vertexCount; i++)
        {
            float y = oak.vertices[i].Y, m = oak.motion[i];
            if (y < 1.2f) Assert.Equal(0f, m);                        // the trunk's foot: no leaf that low
            Assert.InRange(m, 0f, 1f);
            if (MathF.Abs(y - canopyTop) < 1e-3f) Assert.Equal(1f, m, 3); // the crown's top moves most
        }
        Assert.Contains(oak.motion, m => m > 0f);
        // The sway box has to begin above the ground and reach beyond the trunk, so it encloses
        // leaves and not the whole tree.
        var canopy = oak.SwayBounds()!.Value;
        Assert.True(canopy.min.Y > 1f && canopy.max.Y > trunkTop, $"canopy {canopy.min}..{canopy.max}");

        var fire = IOCollection.Create(ItemIds.Campfire);
        var flames = fire.transform.Find("look")!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Contains(flames.motion, m => m < 0f);
        Assert.DoesNotContain(flames.motion, m => m > 0f);
        // Flicker does not count as sway, so a mesh with only negative motion has no sway box.
        Assert.Null(flames.SwayBounds());
        Assert.Equal(-1f, flames.motion.Min(), 3);                       // a flame's tip
        // Inactive children are searched too, so the light is found even when the fire is not lit.
        Assert.True(fire.GetComponentInChildren<Light>(includeInactive: true)!.flicker > 0f);
        // what stands still carries no motion at all
        Assert.Empty(IOCollection.Create(ItemIds.Boulder).transform.Find("look")!.GetComponent<MeshRenderer>()!.mesh!.motion);
    }

    [Fact]
    public void Scenery_drawn_small_has_a_stand_in_with_fewer_triangles_and_the_same_size()
    {
        var items = ItemCatalogue.Load(ItemFixture.ItemsFolder);
        var trees = items.Items.Where(i => i.Definition.kind == ItemKind.Tree).ToList();
        Assert.NotEmpty(trees);
        foreach (var item in items.Items)
        {
            // A far mesh is optional for other items but required for trees; items without one
            // skip the size checks below.
            if (item.FarLook is not { } far)
            {
                Assert.False(trees.Contains(item), $"{item.ResourceName} (a tree) has no stand-in");
                continue;
            }
            Assert.True(item.Definition.IsScenery, $"{item.ResourceName} is carried, yet has a stand-in");
            // At most three quarters of the near mesh, in whole numbers: 101 triangles allow 101 *
            // 3 / 4 = 75.
            Assert.InRange(far.triangleCount, 1, item.Look.triangleCount * 3 / 4);
            // fewer sides round a part shrink it a little between the corners, never past them
            var (min, max) = item.Look.LocalBounds();
            var (fmin, fmax) = far.LocalBounds();
            var size = max - min;
            // The tolerance grows with the item: a box of 2 by 1 by 2 has a diagonal of 3, so each
            // corner may shift by 0.45.
            Assert.True(Vector3.Distance(min, fmin) <= size.Length() * 0.15f && Vector3.Distance(max, fmax) <= size.Length() * 0.15f,
                $"{item.ResourceName}: near box {min}..{max}, far {fmin}..{fmax}");
        }
    }

    /// <summary>
    /// Writes each tree's card into a batch mesh under a turned and scaled placement, then compares
    /// its outline on the view's plane with that of the real look placed the same way. Other kinds
    /// of item must have no card.
    /// </summary>
    [Fact]
    public void Every_tree_has_a_card_that_covers_what_its_look_covers_on_the_screen()
    {
        var items = ItemCatalogue.Load(ItemFixture.ItemsFolder);
        var views = new ViewCone(30f, 40f, 52f, 40f, 16f / 9f);
        var (_, up, right, _) = views.middle;
        foreach (var item in items.Items)
        {
            if (item.Definition.kind != ItemKind.Tree) { Assert.Null(item.CardLook); continue; }
            var card = Assert.IsType<Card>(item.CardLook);
            Assert.Same(item.Look, card.picture); // far off in a crowded view the tree is drawn from pictures of its look
            // turned and sized as the island's trees are: the card must follow its placement
            var world = Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(5f, 1f, -3f);
            var writer = new StaticBatcher.MeshWriter();
            writer.Begin(65535);
            writer.AppendCard(card, world, Color.White, views);
            // Single also demands that the card fits into one mesh, so its vertices can be
            // compared as a whole.
            var flat = Assert.Single(writer.Finish("card", out _, out int triangles));
            Assert.Equal(card.triangleCount, triangles);
            // The card must cost less than half of the far mesh, or it would save little over it:
            // with 100 far triangles it may have 49 at most.
            Assert.True(triangles * 2 < item.FarLook!.triangleCount, $"{item.ResourceName}: {triangles} triangles in its card");

            var (lo, hi) = Outline(item.Look.vertices.Select(v => Vector3.Transform(v, world)));
            var (clo, chi) = Outline(flat.vertices);
            float size = (hi - lo).Length();
            // Lower and upper corners are compared separately, so a card of the right size in the
            // wrong place fails as well.
            Assert.True(Vector2.Distance(lo, clo) <= size * 0.2f && Vector2.Distance(hi, chi) <= size * 0.2f,
                $"{item.ResourceName}: the look spans {lo}..{hi} on the screen, its card {clo}..{chi}");
        }

        (Vector2 lo, Vector2 hi) Outline(IEnumerable<Vector3> points)
        {
            // The dot products with the view's right and up axes give flat screen coordinates and
            // drop the depth; the smallest and largest of them form the box.
            var across = points.Select(p => new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up))).ToList();
            return (new Vector2(across.Min(a => a.X), across.Min(a => a.Y)), new Vector2(across.Max(a => a.X), across.Max(a => a.Y)));
        }
    }

    /// <summary>
    /// What counts is radius times scale: the sphere of 0.03 gets 5 sides, but at scale 4 its real
    /// radius is 0.12 and it gets the full 7. The test builds reference meshes with the expected
    /// sides and compares triangle counts.
    /// </summary>
    [Theory]
    // shape, radius, scale, sides in the world's detail (full detail keeps the file's, far never has more than five)
    [InlineData(LookShape.Sphere, 0.5f, 1f, 7)]
    [InlineData(LookShape.Sphere, 0.03f, 1f, 5)]  // an eye: a few pixels across
    [InlineData(LookShape.Sphere, 0.03f, 4f, 7)]  // scaled up, no longer tiny
    [InlineData(LookShape.Cylinder, 0.025f, 1f, 5)]
    [InlineData(LookShape.Cylinder, 0.3f, 1f, 8)]
    [InlineData(LookShape.Cone, 0.03f, 1f, 5)]
    public void Tiny_round_parts_have_few_sides_in_the_world_and_every_round_part_has_few_far(LookShape shape, float radius, float scale, int sides)
    {
        var part = new LookPart { shape = shape, radius = radius, height = 0.2f, scale = new Vector3(scale) };
        var reference = new MeshBuilder();
        // Rings follow from the sides by whole-number division: 7 sides give 7 / 2 + 1 = 4 rings
        // and 5 give 3, which is also the minimum.
        int rings(int n) => Math.Max(3, n / 2 + 1);
        void Expected(MeshBuilder b, int n)
        {
            // Scale and placement do not alter a triangle count, so the reference is built
            // unscaled at the origin. A cone is a cylinder whose top radius is 0.
            if (shape == LookShape.Sphere) b.Sphere(radius, rings(n), n, Color.White, Matrix4x4.Identity);
            else b.Cylinder(radius, shape == LookShape.Cone ? 0f : radius, 0.2f, n, Color.White, Matrix4x4.Identity);
        }
        Expected(reference, sides);
        var farReference = new MeshBuilder();
        // Takes the smaller of the two, so a part already reduced in the world's detail does not
        // gain sides far off.
        Expected(farReference, Math.Min(sides, ItemLook.FarSegments));

        var full = new MeshBuilder();
        // Full detail ignores the size: 8 sides for a cylinder and 7 for a sphere or cone, even
        // for the tiny ones.
        Expected(full, shape == LookShape.Cylinder ? 8 : 7);
        Assert.Equal(full.ToMesh().triangleCount, ItemLook.Build("full", new[] { part }).triangleCount);
        Assert.Equal(reference.ToMesh().triangleCount, ItemLook.Build("world", new[] { part }, LookDetail.World).triangleCount);
        Assert.Equal(farReference.ToMesh().triangleCount, ItemLook.Build("far", new[] { part }, LookDetail.Far).triangleCount);
    }

    [Fact]
    public void A_placed_tree_carries_its_stand_in_and_lies_on_the_one_shared_shadow()
    {
        ItemFixture.RealCatalogue();
        var oak = IOCollection.Create(ItemIds.OakTree);
        var boulder = IOCollection.Create(ItemIds.Boulder);
        var look = oak.transform.Find("look")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(look.farMesh);
        Assert.True(look.farMesh!.triangleCount < look.mesh!.triangleCount);

        var shadows = new[] { oak, boulder }.Select(io => io.transform.Find(ItemTemplate.ShadowName)!.GetComponent<MeshRenderer>()!).ToArray();
        // Both shadows must use the same mesh object although the items differ in size, so the
        // size has to come from each shadow's transform.
        Assert.Same(shadows[0].mesh, shadows[1].mesh);
        // what it says it is, for a renderer that draws it far off as a square cut round: a disc of radius 1 round
        // its origin, flat on its x-z plane, in one colour
        var disc = shadows[0].mesh!;
        Assert.True(disc.isFlatDisc);
        Assert.All(disc.vertices, v => Assert.Equal(0f, v.Y));
        Assert.Equal(1f, disc.vertices.Max(v => new Vector2(v.X, v.Z).Length()), 4);
        Assert.Single(disc.colors.Distinct());
        // Zip pairs by position, so the two arrays must list the oak and the boulder in the same
        // order.
        foreach (var (io, shadow) in new[] { oak, boulder }.Zip(shadows))
        {
            // flat, just above the ground it stands on, under the look's middle and no wider than its footprint and a margin
            var body = io.transform.Find("look")!.GetComponent<MeshRenderer>()!.bounds;
            var blob = shadow.bounds;
            Assert.InRange(blob.size.Y, 0f, 0.001f);
            // Measured from the item's origin: the shadow has to lie a little above it, between
            // 0.05 and 0.15.
            Assert.InRange(blob.center.Y - io.transform.position.Y, 0.05f, 0.15f);
            Assert.InRange(blob.center.X, body.min.X, body.max.X);
            Assert.InRange(blob.center.Z, body.min.Z, body.max.Z);
            // The footprint's width plus 0.3 is the limit, so under a body 2 wide the shadow may
            // be at most 2.3 wide; the lower bound rejects one that has shrunk to nothing.
            Assert.InRange(blob.size.X, 0.15f, body.size.X + 0.3f);
            Assert.InRange(blob.size.Z, 0.15f, body.size.Z + 0.3f);
            Assert.True(shadow.mesh!.triangleCount <= 16);
        }
    }

    [Fact]
    public void The_id_table_names_every_shipped_item_by_its_own_name()
    {
        var items = ItemCatalogue.Load(ItemFixture.ItemsFolder);
        // Reflection picks the constants (IsLiteral) and maps each name to its number, so a new
        // constant is checked without a change here.
        var ids = typeof(ItemIds).GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);

        // Together with the name check below, equal counts prove a full match: two constants with
        // the same id would need the same name, which C# forbids, so no item can be left out.
        Assert.Equal(items.Count, ids.Count);
        foreach (var (name, id) in ids)
        {
            Assert.InRange(id, 1, items.Count);
            var shipped = items.Items[id - 1].Definition.io_name;
            // Keeps only the letters of the shipped name, so "Stone Axe" becomes StoneAxe; names
            // that differ only in digits, spaces or punctuation would therefore clash.
            Assert.True(name == new string(shipped.Where(char.IsLetter).ToArray()), $"ItemIds.{name} = {id} is \"{shipped}\" in the catalogue");
        }
    }

    /// <summary>
    /// Pairs fixed ids with the kind each must keep; reordering the item files would break one of
    /// these rows.
    /// </summary>
    public static TheoryData<int, string> PlannedIds => new()
    {
        { 1, "Tree" }, { 4, "Tree" }, { 5, "Rock" }, { 8, "Plant" }, { 10, "Resource" }, { 17, "Food" }, { 23, "Tool" },
        { 27, "Weapon" }, { 28, "Building" }, { 29, "Ammo" }, { 53, "Building" }, { 54, "Building" }, { 56, "Building" },
    };

    // Saved games name items by id forever, and the achievements are tied to ids 27, 28 and 54..56.
    [Theory]
    [MemberData(nameof(PlannedIds))]
    public void Items_keep_their_planned_kinds(int id, string kind)
        => Assert.Equal(kind, ItemCatalogue.Shared(ItemFixture.ItemsFolder)[id].Definition.kind.ToString());

    /// <summary>
    /// Game rules refer to certain items by number, so this ties those ids to the flags, damage
    /// values, options and effects that the items need.
    /// </summary>
    [Fact]
    public void Shipped_items_carry_what_the_rules_rely_on()
    {
        var items = ItemCatalogue.Shared(ItemFixture.ItemsFolder);
        // The catalogue's indexer takes the id itself, unlike the Items list, which counts from 0;
        // the range 1 to Count at the end of the test depends on that.
        InteractableObject P(int id) => items[id].Prototype;
        string[] Options(int id) => items[id].Definition.advanced_options.Select(o => o.MethodName).ToArray();

        Assert.True(P(26).equipable_info.UseConsumes);
        // Item 26 uses up item 29, which PlannedIds holds to the Ammo kind.
        Assert.Equal(29, P(26).equipable_info.consumable_item);
        Assert.True(P(26).equipable_info.Ranged);
        Assert.True(P(30).equipable_info.GetDamage(AttackType.FISHING) > 0);
        // Each tool is compared with the other's trade, not with a fixed number, so damage can be
        // rebalanced as long as the axe stays better at AXE and the other tool at PICK.
        Assert.True(P(23).equipable_info.GetDamage(AttackType.AXE) > P(23).equipable_info.GetDamage(AttackType.PICK));
        Assert.True(P(24).equipable_info.GetDamage(AttackType.PICK) > P(24).equipable_info.GetDamage(AttackType.AXE));
        Assert.True(P(27).is_equipable && P(28).is_building);
        Assert.All(new[] { 32, 33, 49 }, id => Assert.True(P(id).is_workspace && P(id).is_building));
        Assert.Contains("Sleep", Options(35));
        Assert.Contains("OpenDoor", Options(55));
        Assert.Contains("GoToCave", Options(39));
        Assert.Contains("Fortune", Options(40));
        Assert.Equal(EffectKind.Tnt, items[37].Definition.effect!.kind);
        Assert.Equal(EffectKind.Mine, items[5].Definition.effect!.kind);
        Assert.Equal(EffectKind.Tree, items[1].Definition.effect!.kind);
        Assert.True(P(38).is_container && P(38).loot_info.only_get && P(38).loot_info.list.Count > 0);
        Assert.All(Enumerable.Range(1, items.Count), id => Assert.False(string.IsNullOrWhiteSpace(P(id).io_name_CN)));
    }

    /// <summary>
    /// Files 1, 2, 4 and 5 are valid and number 3 is the fault: absent, a folder or a named pipe. A
    /// later file shows that the numbering goes on, so the loader must report the gap and not end
    /// the catalogue at 2.
    /// </summary>
    [Theory]
    [InlineData("gap", "ITEM3.json", "is missing, but ITEM5.json is there")]
    [InlineData("folder", "ITEM3.json", "is a folder")]
    [InlineData("pipe", "ITEM3.json", "not a regular file")]
    public void An_item_file_that_is_missing_or_not_a_file_is_named_itself(string fault, string named, string reason)
    {
        using var folder = new ItemFixture.Folder();
        foreach (var n in new[] { 1, 2, 4, 5 }) folder.Write(n, ItemFixture.Item(n));
        var third = Path.Combine(folder.Path, "ITEM3.json");
        if (fault == "folder") Directory.CreateDirectory(third);
        if (fault == "pipe")
        {
            // The pipe is made through a libc call, so on other systems this case ends here
            // without checking anything.
            if (!OperatingSystem.IsLinux()) return;
            // 0x1A4 is octal 644, read and write for the owner and read for others, as C# has no
            // octal literals; mkfifo returns 0 on success. A loader that opened the pipe for
            // reading would block until a writer came, so it has to refuse it by its type.
            Assert.Equal(0, MakeFifo(third, 0x1A4));
        }

        var e = Assert.Throws<ContentException>(() => ItemCatalogue.Load(folder.Path));
        Assert.Equal(named, Path.GetFileName(e.Path));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Binds the C library's mkfifo; the path is passed as UTF-8 because native Linux paths are
    /// plain bytes.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    public static TheoryData<string, string> BrokenItems => new()
    {
        { ItemFixture.Item(3), "ID is 3 but the file is item 2" },
        { ItemFixture.Item(2).Replace("\"东西\"", "\" \""), "io_name_CN is empty" },
        { ItemFixture.Item(2).Replace("\"Resource\"", "\"Gizmo\""), "line 2" },
        { ItemFixture.Item(2, extra: "\"is_colectable\": true"), "is_colectable" },
        { ItemFixture.Item(2).Replace("\"size\": [0.3, 0.3, 0.3]", "\"radius\": 1"), "look[0]: a box needs a size" },
        { ItemFixture.Item(2).Replace("#808080", "#80808"), "line 4" },
        { ItemFixture.Item(2, extra: "\"is_gatherable\": true, \"gather_info\": { \"type\": \"AXE\", \"drop\": [1, 9] }"), "gather_info.drop names item 9" },
        { ItemFixture.Item(2, extra: "\"is_container\": true, \"loot_info\": { \"list\": [1, 1, 1], \"max_size\": 2 }"), "holds 3 items in 2 slots" },
        { ItemFixture.Item(2, extra: "\"advanced_options\": [ { \"MethodName\": \"Dance\" } ]"), "\"Dance\" is not an option" },
        { ItemFixture.Item(2, extra: "\"is_consumable\": true, \"consumable_info\": { \"consume_stats\": [ { \"name\": \"mana\", \"current_value\": 1, \"max_value\": 2 } ] }"), "\"mana\" is not a player stat" },
        { ItemFixture.Item(2, extra: "\"is_equipable\": true"), "is_equipable is set but equipable_info is missing" },
        { ItemFixture.Item(2, extra: "\"is_building\": true"), "is_building is set but footprint is missing" },
        { ItemFixture.Item(2, extra: "\"effect\": { \"kind\": \"Tree\", \"add_rotation\": [0, 0, 90] }"), "a Tree effect needs is_gatherable" },
        { ItemFixture.Item(2).Replace("\"size\": [0.3, 0.3, 0.3]", "\"size\": [0.3, 0.3, 0.3], \"sway\": 1.5"), "look[0].sway must be 0 to 1" },
        { ItemFixture.Item(2).Replace("\"size\": [0.3, 0.3, 0.3]", "\"size\": [0.3, 0.3, 0.3], \"sway\": 0.5, \"flame\": true"), "look[0]: a flame flickers" },
        { ItemFixture.Item(2, extra: "\"light\": { \"range\": 4, \"flicker\": 2 }"), "light.flicker must be 0 to 1" },
        { "{ \"ID\": 2, ", "line" },
    };

    [Theory]
    [MemberData(nameof(BrokenItems))]
    public void A_broken_item_file_fails_with_its_path_and_reason(string json, string reason)
    {
        using var folder = new ItemFixture.Folder();
        // Item 1 is valid, so rows that refer to it fail only for their own fault, while item 9 is
        // missing from this catalogue of two.
        folder.Write(1, ItemFixture.Item(1));
        var file = folder.Write(2, json);

        var e = Assert.Throws<ContentException>(() => ItemCatalogue.Load(folder.Path));
        Assert.Equal(file, e.Path);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Each row breaks one rule against a catalogue of items 1 to 3. In the third, [1, 3, 1] splits
    /// the units of item 1, where [1, 1, 3] would keep them together; the sixth has a valid recipe
    /// that neither the hands nor a workspace offers.
    /// </summary>
    public static TheoryData<string, string> BrokenRecipes => new()
    {
        { """{ "hand_craft": [1], "recipes": [ { "ID": 2, "result_item_id": 2, "components_id": [1] } ] }""", "recipe 1 must carry ID 1" },
        { """{ "hand_craft": [1], "recipes": [ { "ID": 1, "result_item_id": 5, "components_id": [1] } ] }""", "result_item_id 5 is not in the catalogue" },
        { """{ "hand_craft": [1], "recipes": [ { "ID": 1, "result_item_id": 2, "components_id": [1, 3, 1] } ] }""", "the units of item 1 must stand next to each other" },
        { """{ "hand_craft": [1], "recipes": [ { "ID": 1, "result_item_id": 2, "components_id": [] } ] }""", "uses up nothing" },
        { """{ "hand_craft": [2], "recipes": [ { "ID": 1, "result_item_id": 2, "components_id": [1] } ] }""", "hand_craft names recipe 2" },
        { """{ "hand_craft": [], "recipes": [ { "ID": 1, "result_item_id": 2, "components_id": [1] } ] }""", "recipe 1 is offered neither" },
        { """{ "hand_craft": [1], "recipes": [ { "ID": 1, "result_item_id": 2, "component_id": [1] } ] }""", "component_id" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void A_broken_recipe_file_fails_with_its_path_and_reason(string json, string reason)
    {
        using var folder = new ItemFixture.Folder();
        for (int n = 1; n <= 3; n++) folder.Write(n, ItemFixture.Item(n));
        var file = Path.Combine(folder.Path, "Recipes.json");
        File.WriteAllText(file, json);

        // The catalogue loads inside the same lambda, so the path check below is what proves that
        // the recipe file was blamed and not an item file.
        var e = Assert.Throws<ContentException>(() => RecipeBook.Load(file, ItemCatalogue.Load(folder.Path)));
        Assert.Equal(file, e.Path);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Workspaces name recipes, but items load before recipes, so this link can be checked only by
    /// RecipeBook.Load. The exception must still carry the path of the item file, where the wrong
    /// number stands.
    /// </summary>
    [Fact]
    public void A_workspace_naming_a_missing_recipe_fails_with_the_item_file()
    {
        using var folder = new ItemFixture.Folder();
        folder.Write(1, ItemFixture.Item(1));
        // Recipe 1 exists and is offered by this bench, so the missing hand_craft list does no
        // harm and recipe 4 is the only fault.
        var bench = folder.Write(2, ItemFixture.Item(2, extra: "\"is_workspace\": true, \"craft_recipes_id\": [1, 4]"));
        var file = Path.Combine(folder.Path, "Recipes.json");
        File.WriteAllText(file, """{ "recipes": [ { "ID": 1, "result_item_id": 1, "components_id": [2] } ] }""");

        var e = Assert.Throws<ContentException>(() => RecipeBook.Load(file, ItemCatalogue.Load(folder.Path)));
        Assert.Equal(bench, e.Path);
        Assert.Contains("craft_recipes_id names recipe 4", e.Message);
    }
}
