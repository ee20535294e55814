using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Items;

/// <summary>Where a cave mouth leads: the sub-level's tag ("" for the way up to the surface) and the arrival point there.</summary>
public sealed class Cave_effect : Component
{
    public string level_tag = "";
    public int entrance;
}

public sealed partial class AdvancedIOOptions
{
    /// <summary>The scene a cave mouth of the current island leads to.</summary>
    public static string CaveSceneName(string levelTag) => SceneChange.AreaScene(StaticData.LevelID, levelTag);

    /// <summary>Whether an option can be offered here: a way into an area the game does not ship is not.</summary>
    public static bool IsOffered(AdvancedOption option)
    {
        if (option.MethodName != "GoToCave") return true;
        var cave = option.target?.GetComponent<Cave_effect>();
        return cave is not null && EngineContext.Current.Scenes.Has(CaveSceneName(cave.level_tag));
    }

    private static void GoToCave(InteractableObject io)
    {
        if (load_cave) return;
        var cave = io.GetComponent<Cave_effect>();
        if (cave is null)
        {
            Debug.LogWarning($"{io} offers a cave but leads nowhere");
            return;
        }
        var scene = CaveSceneName(cave.level_tag);
        if (!io.Context.Scenes.Has(scene))
        {
            // An island whose cave is not built yet: the mouth stays closed and nothing is lost.
            Debug.Log($"the cave scene \"{scene}\" is not in this game yet");
            return;
        }
        load_cave = true;
        SceneChange.GoToArea(cave.level_tag, cave.entrance);
    }
}
