using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tutorial;

/// <summary>The first island's lesson as authored in assets/Data/Tutorial.json: the steps in order.</summary>
public sealed class TutorialSteps
{
    public const string Path = "Data/Tutorial";

    public List<StepDefinition> steps = new();

    public sealed class StepDefinition
    {
        public TutorType type;
        public int item;
        public int count = 1;
        public string message = "";
        public string message_CN = "";
        public int[] nearby = Array.Empty<int>();
        public int nearby_count;
    }

    /// <summary>Fresh steps to run: each game gets its own, since a running step counts down in place.</summary>
    public List<TutorialState> CreateStates() => steps.Select(d => new TutorialState
    {
        type = d.type,
        item_to_complete = d.item,
        count = d.count,
        message = d.message,
        message_CN = d.message_CN,
        nearby_ids = d.nearby.ToArray(),
        nearby_count = d.nearby_count,
    }).ToList();

    /// <summary>
    /// Faults a player would meet as a lesson that never ends: an item or recipe that does not exist, an empty
    /// text, a count the message does not show. Empty when the steps are sound.
    /// </summary>
    public IEnumerable<string> Check(Func<int, bool> itemExists, Func<int, bool> recipeExists)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            string at = $"step {i + 1} ({s.type})";
            if (string.IsNullOrWhiteSpace(s.message) || string.IsNullOrWhiteSpace(s.message_CN)) yield return $"{at}: a message is empty";
            if (s.type == TutorType.Craft ? !recipeExists(s.item) : s.item > 0 && !itemExists(s.item))
                yield return $"{at}: {(s.type == TutorType.Craft ? "recipe" : "item")} {s.item} does not exist";
            if (s.type == TutorType.Build && s.item <= 0) yield return $"{at}: a build step needs the id of what is built";
            if (s.type != TutorType.Sleep && s.count > 1 && !s.message.Contains(TutorialState.Digits(s.count), StringComparison.Ordinal))
                yield return $"{at}: the message does not show its count {s.count}";
            foreach (int id in s.nearby)
                if (!itemExists(id)) yield return $"{at}: nearby item {id} does not exist";
        }
    }

    public static TutorialSteps Load(Resources resources) => resources.LoadJson<TutorialSteps>(Path) ?? new TutorialSteps();
}
