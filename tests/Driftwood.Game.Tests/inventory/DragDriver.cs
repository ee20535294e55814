using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Drives the mouse the way a player drags: press on a slot, move in small steps, release.</summary>
internal sealed class DragDriver(GameFixture game)
{
    private const int StepsPerMove = 8;
    private Vector2 _at;

    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;

    public Vector2 SlotPoint(Container c, int slot) => Centre(c.slots[slot]);

    /// <summary>Where a point of the world is on the screen now.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 at)
    {
        _at = at;
        game.Ctx.Input.PressMouse(at);
        game.Frame();
    }

    public void MoveTo(Vector2 to)
    {
        var from = _at;
        for (int i = 1; i <= StepsPerMove; i++)
        {
            _at = Vector2.Lerp(from, to, i / (float)StepsPerMove);
            game.Ctx.Input.SetMousePosition(_at);
            game.Frame();
        }
        // One still frame, so the drag has looked at where the pointer rests.
        game.Frame();
    }

    public void Release()
    {
        game.Ctx.Input.ReleaseMouse(_at);
        game.Frame();
    }

    /// <summary>Presses on a slot and carries it to a screen point, still held.</summary>
    public void Drag(Container from, int slot, Vector2 to)
    {
        Press(SlotPoint(from, slot));
        MoveTo(to);
    }

    public void DragToWorld(Container from, int slot, Vector3 world) => Drag(from, slot, Screen(world));
}
