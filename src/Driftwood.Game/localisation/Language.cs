namespace Driftwood.Game.Localisation;

/// <summary>The display language: the game writes most of its texts in these two.</summary>
public enum Language
{
    English = 0,
    Chinese = 1,
}

/// <summary>The languages of the lookup table. <see cref="MULTI"/> asks for the system's own language.</summary>
public enum Languages
{
    Cn = 0,
    En = 1,
    Fr = 2,
    Ge = 3,
    It = 4,
    Jp = 5,
    Ko = 6,
    Ru = 7,
    Sp = 8,
    MULTI = 9,
}
