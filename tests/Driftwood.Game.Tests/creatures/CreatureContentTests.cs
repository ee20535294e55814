/*
 * Checks the creature files that ship with the game and how the loader reports broken ones. The
 * first test loads them, registers them as templates and builds one creature of each kind,
 * matching its loot against the item catalogue. The second damages a copy of a shipped file in a
 * temporary folder and reads the exception.
 */
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Creatures;

public sealed class CreatureContentTests
{
    /// <summary>
    /// Load takes this folder itself, while Register takes the assets root above it.
    /// </summary>
    private static string Folder => Path.Combine(GameFixture.AssetsRoot, CreatureContent.Folder);

    [Fact]
    public void The_shipped_kinds_load_numbered_from_one_with_a_peaceful_a_coward_and_a_hunter()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var kinds = CreatureContent.Load(Folder);
        Assert.Equal(Enumerable.Range(1, kinds.Length), kinds.Select(k => k.ID));
        Assert.Contains(kinds, k => !k.Definition.is_coward && !k.Definition.is_agressive);
        Assert.Contains(kinds, k => k.Definition.is_coward);
        Assert.Contains(kinds, k => k.Definition.is_agressive && !k.Definition.is_coward);

        var templates = CreatureContent.Register(ctx, GameFixture.AssetsRoot);
        var wolf = ctx.Resources.Load<Template>("Enemies/Wolf");
        Assert.NotNull(wolf);
        // IDs run from 1 in list order, so the template of a kind sits at index ID - 1; a gap in
        // the numbering would break this lookup.
        Assert.Same(templates[CreatureTemplate.IdOf(wolf!) - 1], wolf);

        // Every kind builds a whole creature whose loot the catalogue knows.
        var items = ItemCatalogue.Shared(Path.Combine(GameFixture.AssetsRoot, ItemContent.ItemsFolder));
        foreach (var t in templates)
        {
            var go = GameObject.Instantiate(t);
            var e = go.GetComponent<Enemy>()!;
            Assert.False(string.IsNullOrEmpty(e.Name_CN));
            Assert.Equal(e.max_hp, e.current_hp);
            Assert.NotNull(go.GetComponent<NavAgent>());
            Assert.NotNull(go.GetComponentInChildren<NPCAnimations>());
            Assert.Same(e.anim, go.GetComponentInChildren<Animator>());
            Assert.All(e.loot_info!.list, r => Assert.True(items.Contains(r.id)));
            // Sharing the template's list would let looting one body empty those of its whole
            // kind.
            Assert.NotSame(t.Data is CreatureTemplate c ? c.Loot : null, e.loot_info); // each body owns its loot
        }
    }

    [Fact]
    public void A_bad_creature_file_names_itself_and_every_fault()
    {
        // The random folder name keeps parallel runs apart, and the finally block removes the
        // folder even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-creatures", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var good = File.ReadAllText(Path.Combine(Folder, "Rabbit.json"));
            // Replace does nothing when its text is absent, so these strings must match
            // Rabbit.json to the letter. Three faults go in at once to show that loading gathers
            // them all and does not stop at the first.
            File.WriteAllText(Path.Combine(dir, "Rabbit.json"), good.Replace("\"passive_speed\": 1.2", "\"passive_speed\": 0")
                .Replace("\"name\": \"LegBR\"", "\"name\": \"Paw\"").Replace("[20, 45]", "[20, 999]"));
            // The second argument tells the loader which item ids exist; with 64 as the highest,
            // 999 is unknown.
            var e = Assert.Throws<ContentException>(() => CreatureContent.Load(dir, id => id <= 64));
            Assert.EndsWith("Rabbit.json", e.Path);
            Assert.Contains("passive_speed", e.Reason);
            Assert.Contains("'LegBR'", e.Reason);
            Assert.Contains("item 999", e.Reason);

            // The file is now sound but for its ID: a single kind numbered 2 leaves 1 missing. All
            // item ids are accepted here, so loot cannot be the cause.
            File.WriteAllText(Path.Combine(dir, "Rabbit.json"), good.Replace("\"ID\": 1", "\"ID\": 2"));
            e = Assert.Throws<ContentException>(() => CreatureContent.Load(dir, _ => true));
            Assert.Contains("without gaps", e.Reason);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
