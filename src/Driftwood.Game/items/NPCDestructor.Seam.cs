using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.Items;

// Seam: the creature body's out-of-view watcher, until the destruction effects land; its owner replaces this
// file. Until then a creature counts as always in view, so it moves and animates, and a dead body stays.
public sealed partial class NPCDestructor : Component
{
    public bool block_invisible = true;

    public override void Start()
    {
        if (block_invisible && GetComponentInParent<Enemy>() is { } enemy) enemy.Visible = true;
    }
}
