namespace Driftwood.Game.Persistence;

/// <summary>The island list of the main menu: the highest island opened and the area last played on each.</summary>
public sealed class MenuData
{
    /// <summary>For island n (from 1), at position n−1, the area tag last played there.</summary>
    public List<string> level_tags = new();
    private int higest_opened_level;

    /// <summary>A new list has island 1 open, with its surface as the last area played.</summary>
    public MenuData() => HigestOpenedLevel = 1;

    /// <summary>
    /// Opening more islands adds one empty tag for each; a lower value removes nothing, so a tag once
    /// recorded is never lost.
    /// </summary>
    public int HigestOpenedLevel
    {
        get => higest_opened_level;
        set
        {
            for (int n = higest_opened_level; n < value; n++) level_tags.Add("");
            higest_opened_level = value;
        }
    }

    /// <summary>The area last played on island <paramref name="level"/>, or "" when none is recorded.</summary>
    public string GetLevelTag(int level)
        => level >= 1 && level <= level_tags.Count ? level_tags[level - 1] : "";

    /// <summary>
    /// Records the area last played on island <paramref name="level"/>. A list read from a save can be shorter
    /// than the islands opened; it grows with empty tags rather than failing the save.
    /// </summary>
    public void SetLevelTag(int level, string tag)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "islands are counted from 1");
        while (level_tags.Count < level) level_tags.Add("");
        level_tags[level - 1] = tag;
    }

    // The reader restores the private field as stored, without the tag padding of the property.
    internal void RestoreHigestOpenedLevel(int value) => higest_opened_level = value;
}
