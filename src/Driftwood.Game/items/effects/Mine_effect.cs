using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Session;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Items;

/// <summary>
/// A rock, bush or pit that is never used up: at 0 HP it fills up again at once and its yield goes straight
/// into the backpack, so it can be mined again and again.
/// </summary>
public sealed class Mine_effect : Component
{
    public const string StrokeSound = "Sounds/PickStone";

    public InteractableObject? io;

    public override void Awake()
    {
        io = GetComponent<InteractableObject>();
        if (io is null) return;
        io.OnDamageTaken += Stroke;
        io.OnDeath += Mined;
    }

    public override void OnDestroy()
    {
        if (io is null) return;
        io.OnDamageTaken -= Stroke;
        io.OnDeath -= Mined;
    }

    private static void Stroke(InteractableObject _) => BKMusic.PlaySound(StrokeSound);

    private void Mined(InteractableObject rock)
    {
        var main = MainController.Instance;
        if (main is not null && main.inter_controller.Alive()) main.inter_controller.Hide();
        rock.HP = rock.MaxHP;
        main?.BreackProcess();

        var backpack = main?.player.Alive() == true ? main.player.backpack : null;
        // One notice per kind of item that arrived, with how many: "Stone ×3 added".
        var arrived = new List<(int id, int count)>();
        foreach (int id in rock.gather_info.drop)
        {
            // A full backpack loses the rest without a word.
            if (backpack is null || !backpack.Add(new IORef(id))) continue;
            int at = arrived.FindIndex(a => a.id == id);
            if (at < 0) arrived.Add((id, 1));
            else arrived[at] = (id, arrived[at].count + 1);
        }
        foreach (var (id, count) in arrived) MessageQueue.Add(Message.Added(id, count));
    }
}
