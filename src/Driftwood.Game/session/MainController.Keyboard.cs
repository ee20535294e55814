using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Session;

// The keyboard beside the mouse: the walk keys walk the way the camera looks, and the act key does the first
// thing the nearest object or creature in reach offers, one key instead of a tap and a button.
public sealed partial class MainController
{
    /// <summary>How near a thing must be for the act key to find it: a step beyond the reach a tap walks into.</summary>
    public const float KeyReach = 3f;

    private readonly Collider[] _nearby = new Collider[64];

    public override void Update()
    {
        // a modal window has paused the game, and its own keys are its own
        if (Time.timeScale == 0f || !player.Alive() || player.Dead || player.inactive) return;
        var input = Context.Input;
        KeyWalk(input);
        if (KeyBindings.Pressed(input, GameAction.Act)) ActOnNearest();
    }

    private void KeyWalk(InputState input)
    {
        float forward = Axis(input, GameAction.WalkForward, GameAction.WalkBack);
        float right = Axis(input, GameAction.WalkRight, GameAction.WalkLeft);
        if (forward == 0f && right == 0f)
        {
            player.StopKeyWalk();
            return;
        }
        if (!player.KeyWalking)
        {
            // walking off by the keys lets go of what the player was doing, as a tap on the ground does
            BreackSelection();
            BreackProcess();
            inter_controller.Hide();
        }
        var (ahead, side) = CameraAxes();
        player.WalkToward(ahead * forward + side * right);
    }

    private static float Axis(InputState input, GameAction plus, GameAction minus)
        => (KeyBindings.Held(input, plus) ? 1f : 0f) - (KeyBindings.Held(input, minus) ? 1f : 0f);

    /// <summary>The camera's forward and right along the ground, so "up" on the keys is up on the screen.</summary>
    private (Vector3 ahead, Vector3 side) CameraAxes()
    {
        var cam = main_camera.Alive() ? main_camera : Camera.main;
        if (cam is null) return (Vector3.UnitZ, Vector3.UnitX);
        var ahead = cam.transform.forward.Flat();
        var side = cam.transform.right.Flat();
        if (ahead.LengthSquared() < 1e-8f) ahead = Vector3.Cross(side, Vector3.UnitY) * -1f;   // looking straight down
        return (Vector3.Normalize(ahead), Vector3.Normalize(side));
    }

    /// <summary>
    /// The nearest world object or creature within <see cref="KeyReach"/> that offers anything, and the first
    /// thing it offers; null when nothing in reach does.
    /// </summary>
    public (Component thing, AdvancedOption option)? NearestAction()
    {
        var pos = player.transform.position;
        // the building that follows a drag is not there yet, and the player, the ground and the sea are no things
        int mask = Physics.DefaultRaycastLayers & ~Layers.Bit(Layers.Player) & ~Layers.Bit(Layers.Ghost)
                   & ~Layers.Bit(Layers.Ground) & ~Layers.Bit(Layers.Water);
        int n = Physics.OverlapSphereNonAlloc(pos, KeyReach, _nearby, mask);
        (Component thing, AdvancedOption option)? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = _nearby[i];
            _nearby[i] = null!;
            if (c is null || c.transform.IsChildOf(player.transform)) continue;
            Component? thing = c.GetComponentInParent<Enemy>();
            thing ??= c.GetComponentInParent<InteractableObject>();
            if (thing is null) continue;
            float d = Vector3.Distance(pos.Flat(), thing.transform.position.Flat());
            if (d >= bestDistance || FirstOption(thing) is not { } option) continue;
            best = (thing, option);
            bestDistance = d;
        }
        return best;
    }

    private AdvancedOption? FirstOption(Component thing)
    {
        if (thing is Enemy enemy)
        {
            // a body with nothing on it has nothing to look into
            if (enemy.Dead) return enemy.IsContainer ? CreatureOption(enemy) : null;
            return CreatureOption(enemy);
        }
        var io = (InteractableObject)thing;
        if (!io.is_selectable || Gone(io)) return null;
        if (io.AdvancedOptions?.FirstOrDefault(o => o.OnlyOneAction) is { } only) return only;
        return OptionsFor(io).FirstOrDefault();
    }

    private AdvancedOption CreatureOption(Enemy enemy)
    {
        var name = LanguageManager.IsChinese ? enemy.Name_CN : enemy.Name;
        return enemy.Dead
            ? new AdvancedOption("Inspect", ActionIcons.Get("inspect"), () => Inspect(enemy.LootInfo, name))
            : new AdvancedOption("Attack", ActionIcons.Get("attack"), () =>
            {
                Attack(enemy);
                inter_controller.ShowCard(enemy, enemy.Icon, name);
            });
    }

    /// <summary>The act key: does the nearest thing's first offer, as if it had been tapped and its first button chosen.</summary>
    public bool ActOnNearest()
    {
        if (NearestAction() is not { } found) return false;
        var (thing, option) = found;
        BreackSelection();
        BreackProcess();
        inter_controller.HideButtons();
        if (thing is InteractableObject io)
        {
            Highlight(io);
            if (option.OnlyOneAction)
            {
                WalkTo(io.transform, ReachFor(io), option.Method);
                return true;
            }
            inter_controller.ShowCard(io, io.icon, NameOf(io));
        }
        option.Method();
        return true;
    }
}
