using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Items;

/// <summary>Where a cave mouth leads: the sub-level's tag and the arrival point there.</summary>
public sealed class Cave_effect : Component
{
    public string level_tag = "";
    public int entrance;
}

public sealed partial class AdvancedIOOptions
{
    /// <summary>The scene a cave mouth of the current island leads to.</summary>
    public static string CaveSceneName(string levelTag) => "Level" + StaticData.LevelID + levelTag;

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

        StaticData.TranferBackpack(cave.level_tag);
        StaticData.Save();
        StaticData.LevelTag = cave.level_tag;
        io.Context.Scenes.LoadSceneAsync(scene);
        StaticData.Entrance = cave.entrance;
    }
}
