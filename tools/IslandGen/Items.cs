/*
 * Holds compile-time constants only, so callers must be rebuilt to see a changed number. Preview
 * chooses dot sizes and colours by the same numbers written as literals, so a change here has to
 * be repeated there.
 */
namespace Driftwood.Tools.IslandGen;

/// <summary>The catalogue ids the generator places ("Items/ITEM" + id).</summary>
public static class Items
{
    public const int OakTree = 1;
    public const int PineTree = 2;
    public const int PalmTree = 3;
    public const int BirchTree = 4;
    public const int Boulder = 5;
    public const int IronVein = 6;
    public const int CoalSeam = 7;
    public const int BerryBush = 8;
    public const int FibreGrass = 9;
    public const int Stone = 11;
    public const int Stick = 12;
    public const int Coconut = 22;
    public const int WoodenChest = 34;
    public const int SupplyCrate = 38;
    public const int CaveMouth = 39;
    public const int FortuneShrine = 40;
    public const int Driftwood = 60;
}
