namespace Driftwood.Game.Items;

/// <summary>
/// A named value with an upper bound. Items use it as a range ("hp" from <see cref="current_value"/> to
/// <see cref="max_value"/>) in their consumption effect; the player's HP and hunger are stats too.
/// </summary>
public class Stat
{
    public string name = "";
    public float max_value;
    public float current_value;

    public Stat() { }

    public Stat(string name, float current_value, float max_value)
    {
        this.name = name;
        this.current_value = current_value;
        this.max_value = max_value;
    }

    public float MaxValue => max_value;
    public float CurrentValue => current_value;

    public Stat Copy() => new(name, current_value, max_value);
}
