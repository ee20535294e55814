using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Tutorial;

/// <summary>
/// The tutorial of the first island: its steps run one after another, each counting one kind of game event,
/// and the panel closes the last one with a farewell. The step reached and its count are saved with the island.
/// </summary>
public sealed partial class TutorialController : Component, ILanguageListener
{
    /// <summary>The only island that teaches.</summary>
    public const int TutorialIsland = 1;
    /// <summary>The saved count of a record that never held a tutorial count: the step's own count is shown.</summary>
    public const int NoSavedCount = -2;

    public TutorialMessage? messager;
    public int current_state;
    public List<TutorialState> states = new();

    /// <summary>True once the session started the tutorial on this island; only then does the save read it.</summary>
    public bool Started { get; private set; }

    public bool Finished => current_state >= states.Count;

    public TutorialState? Current => current_state >= 0 && current_state < states.Count ? states[current_state] : null;

    /// <summary>The count the save keeps: the running step's, else 0.</summary>
    public int SavedCount => Current is { Running: true } step ? step.count : 0;

    /// <summary>
    /// The session's start-up step for the tutorial: on the first island, while the saved step is within the list,
    /// resume it at the saved count (or its own count when the save never held one).
    /// </summary>
    public void Restore(LevelData? saved, int levelId, string levelTag = "")
    {
        int state = saved?.tutor_state ?? 0;
        int value = saved?.tutor_value ?? NoSavedCount;
        // A cave of the first island keeps a record of its own, which would start the lesson over from its
        // first step down there: the lesson belongs to the island's surface.
        if (levelId != TutorialIsland || levelTag.Length > 0 || state < 0 || state >= states.Count)
        {
            if (messager.Alive()) messager!.gameObject.SetActive(false);
            return;
        }
        current_state = state;
        Init();
        var step = states[current_state];
        step.ShowMessage(value == NoSavedCount ? step.count : value);
    }

    public void Init()
    {
        Started = true;
        messager = TutorialMessage.Instance ?? messager;
        TutorialMessage.Instance = messager;
        current_state--;
        foreach (var step in states)
        {
            var s = step;
            s.OnStateCompleted += NextStateWithMessage;
            s.OnProgress += () => QueueProgress(s);
        }
        NextState();
    }

    public void NextState()
    {
        current_state++;
        if (current_state < states.Count)
        {
            states[current_state].StartState();
            return;
        }
        var panel = messager;
        if (panel.Alive())
        {
            panel!.AddAction(panel.Hide);
            panel.AddAction(() => panel.Show(null, LanguageManager.Pick("教程完成!", "Tutorial completed!")));
            panel.AddAction(() => panel.Wait(3f));
            panel.AddAction(() => panel.SwapText(LanguageManager.Pick("在岛上生存！祝你好运！", "Survive at island! Good luck!")));
            panel.AddAction(() => panel.Wait(4f));
            panel.AddAction(panel.Hide);
        }
        gameObject.SetActive(false);
    }

    public void NextStateWithMessage()
    {
        NextState();
        if (current_state < states.Count) states[current_state].ShowMessage(states[current_state].count);
    }

    /// <summary>The running step's text, as it stands, is written again in the new language.</summary>
    public void LanguageChanged(Language language)
    {
        if (Current is not { Running: true } step || !messager.Alive()) return;
        messager!.Relabel(step.ProgressText() ?? step.MessageWith(step.count, step.count));
    }

    private void QueueProgress(TutorialState step)
    {
        var panel = messager;
        if (!panel.Alive()) return;
        panel!.AddAction(() =>
        {
            // Read when the panel gets to it, so a burst of pick-ups shows the count as it then stands.
            if (step.ProgressText() is { } text) panel.SwapText(text);
        });
    }
}
