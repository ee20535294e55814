using Driftwood.Engine;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;

namespace Driftwood.Game.Items;

/// <summary>
/// The extra actions an object offers beside the standard ones: turning it, opening a door, sleeping, entering
/// a cave, spinning the fortune wheel. The actions live in one process-wide table by name.
/// </summary>
public sealed partial class AdvancedIOOptions : Component
{
    public const string DoorParameter = "Closed";

    public List<AdvancedOption> options = new();

    private static readonly ContextLocal<Dictionary<string, Action<InteractableObject>>> methodsLocal
        = new(() => new Dictionary<string, Action<InteractableObject>>(StringComparer.Ordinal));
    private static Dictionary<string, Action<InteractableObject>> _methods => methodsLocal.Value;
    private static readonly ContextLocal<bool> loadedLocal = new();
    private static bool _loaded { get => loadedLocal.Value; set => loadedLocal.Value = value; }
    private static readonly ContextLocal<bool> load_caveLocal = new();
    /// <summary>Set while a cave transition is under way, so a second tap on the cave mouth does nothing.</summary>
    public static bool load_cave { get => load_caveLocal.Value; set => load_caveLocal.Value = value; }

    /// <summary>The names the table knows.</summary>
    public static IReadOnlyCollection<string> MethodNames => _methods.Keys;

    /// <summary>Every option acts on the object it sits on.</summary>
    public override void Awake()
    {
        var io = GetComponent<InteractableObject>();
        foreach (var option in options) option.target = io;
    }

    /// <summary>Fills the table once per process; later calls do nothing.</summary>
    public static void Init()
    {
        if (_loaded) return;
        _methods["RotateObject"] = RotateObject;
        _methods["OpenDoor"] = OpenDoor;
        _methods["Sleep"] = _ => MainController.Instance?.Sleep();
        _methods["GoToCave"] = GoToCave;
        _methods["Fortune"] = _ => ShowSpecialWindow("fortune");
        _loaded = true;
    }

    /// <summary>The action registered under <paramref name="name"/>; an unknown name is logged and gives none.</summary>
    public static Action<InteractableObject>? GetMethod(string name)
    {
        if (_methods.TryGetValue(name, out var action)) return action;
        Debug.Log("_methods don't contains >> " + name);
        return null;
    }

    /// <summary>A quarter turn about the object's own vertical axis; four turns bring it back.</summary>
    private static void RotateObject(InteractableObject io) => io.transform.Rotate(new System.Numerics.Vector3(0f, 90f, 0f));

    /// <summary>Flips the door; a closed door blocks walking, an open one does not.</summary>
    private static void OpenDoor(InteractableObject io)
    {
        var anim = io.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim is null)
        {
            Debug.LogWarning($"{io} has no animator to open or close");
            return;
        }
        bool closed = !anim.GetBool(DoorParameter);
        anim.SetBool(DoorParameter, closed);
        if (io.GetComponent<NavObstacle>() is { } obstacle) obstacle.enabled = closed;
    }

    // A game scene without the modal windows (the fortune wheel and the others) says so in the log and does
    // nothing, as an unknown option does.
    private static void ShowSpecialWindow(string name)
    {
        if (SpecialUIController.Instance is { } windows) windows.ShowVoid(name);
        else Debug.Log($"no special window \"{name}\" in this game yet");
    }
}
