using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Tutorial;

/// <summary>
/// One step of the tutorial: its message (holding its count as digits), what it points at, the one game event
/// it counts down, and the hand-over to the next step when the count is used up.
/// </summary>
public sealed partial class TutorialState
{
    public string message = "";
    public string message_CN = "";
    public List<ObjectHighlight> objects_to_highlight = new();
    public TutorType type;
    public int item_to_complete;
    public int count;
    public int max_count;
    /// <summary>
    /// World objects of these ids nearest the player are pointed at while the step runs, so a step that takes
    /// any item still shows the player where to look; resolved when the step starts.
    /// </summary>
    public int[] nearby_ids = Array.Empty<int>();
    /// <summary>How many of <see cref="nearby_ids"/> nearest the player get an outline.</summary>
    public int nearby_count;

    public Action? OnProgress;
    public Action? OnStateCompleted;

    /// <summary>True from <see cref="StartState"/> until <see cref="FinishState"/>.</summary>
    public bool Running { get; private set; }

    /// <summary>The step's message in the display language, with its count's digits replaced by <paramref name="value"/>.</summary>
    public string MessageWith(int from, int value)
    {
        string text = LanguageManager.IsChinese ? message_CN : message;
        return text.Replace(Digits(from), Digits(value));
    }

    public void ShowMessage(int value)
    {
        string text = MessageWith(count, value);
        count = value;
        int iconOf = type == TutorType.Craft ? RecipeResult(item_to_complete) : item_to_complete;
        var panel = TutorialMessage.Instance;
        panel?.AddAction(() => panel.Show(IconOf(iconOf), text));
    }

    /// <summary>The progress text for the panel: the current count where the authored count stood, or null when the message has no count.</summary>
    public string? ProgressText()
        => message.Contains(Digits(max_count), StringComparison.Ordinal) ? MessageWith(max_count, count) : null;

    internal static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int RecipeResult(int recipeId)
    {
        try { return IOCollection.GetRecipe(recipeId).result_item_id; }
        catch (ArgumentOutOfRangeException) { return 0; }
    }

    private static Sprite? IconOf(int id) => id > 0 && IOCollection.Contains(id) ? IOCollection.GetInfo(id).icon : null;
}
