namespace Driftwood.Game.Tutorial;

/// <summary>What a tutorial step waits for.</summary>
public enum TutorType
{
    Pick = 0,
    Craft = 1,
    Eqip = 2,
    Gather = 3,
    Build = 4,
    Consume = 5,
    Kill = 6,
    Sleep = 7,
}
