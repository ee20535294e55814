/*
 * Gives names to the catalogue numbers, so that rules such as the achievement checks in
 * IOCollection.Build can compare an id without a bare literal. Each value is the n of a template
 * resource ITEMn, which IOCollection.Init loads in rising order and finds again at index n - 1.
 * Nothing here is looked up at run time: the constants are compiled into the code that uses them,
 * so a changed number needs that code rebuilt as well.
 */
namespace Driftwood.Game.Items;

/// <summary>
/// The item ids the game's rules and tests name, one per item of assets/Items (the table in CATALOGUE.md).
/// Saved games name items by these numbers, so an id never changes its kind; a test checks each name against
/// the shipped catalogue.
/// </summary>
public static class ItemIds
{
    /// <summary>
    /// Numbering starts at 1 because an IORef with id 0 means no item; CheckedIndex turns 1 into
    /// array index 0.
    /// </summary>
    public const int OakTree = 1;
    public const int PineTree = 2;
    public const int PalmTree = 3;
    public const int BirchTree = 4;
    public const int Boulder = 5;
    public const int IronVein = 6;
    public const int CoalSeam = 7;
    public const int BerryBush = 8;
    public const int FibreGrass = 9;
    /// <summary>
    /// The number also decides sorting: IORef.CompareTo compares ids before durability, so a Log
    /// (10) comes before a Stone (11).
    /// </summary>
    public const int Log = 10;
    public const int Stone = 11;
    public const int Stick = 12;
    public const int Fibre = 13;
    public const int IronOre = 14;
    public const int Coal = 15;
    public const int IronIngot = 16;
    public const int Berries = 17;
    public const int RawFish = 18;
    public const int CookedFish = 19;
    public const int RawMeat = 20;
    public const int CookedMeat = 21;
    public const int Coconut = 22;
    public const int StoneAxe = 23;
    public const int StonePickaxe = 24;
    public const int WoodenSpear = 25;
    public const int Bow = 26;
    public const int IronSword = 27;
    /// <summary>
    /// IOCollection.Build reports the BuildHut achievement for each object it places with this id.
    /// </summary>
    public const int WoodenHut = 28;
    public const int Arrow = 29;
    public const int FishingRod = 30;
    public const int Torch = 31;
    public const int Campfire = 32;
    public const int Workbench = 33;
    public const int WoodenChest = 34;
    public const int Bed = 35;
    public const int GardenBed = 36;
    public const int ExplosiveCharge = 37;
    public const int SupplyCrate = 38;
    public const int CaveMouth = 39;
    public const int FortuneShrine = 40;
    public const int Coin = 41;
    public const int IslandMap = 42;
    public const int IronAxe = 43;
    public const int IronPickaxe = 44;
    public const int Leather = 45;
    public const int Bone = 46;
    public const int Rope = 47;
    public const int Plank = 48;
    public const int StoneFurnace = 49;
    public const int Feather = 50;
    public const int Mushroom = 51;
    public const int HerbalSalve = 52;
    public const int WoodenFence = 53;
    /// <summary>
    /// Wall, door and floor (54 to 56) share one achievement in IOCollection.Build; the fence (53)
    /// does not count. The "is ... or" pattern there accepts only compile-time constants, so these
    /// must stay const.
    /// </summary>
    public const int WoodenWall = 54;
    public const int WoodenDoor = 55;
    public const int WoodenFloor = 56;
    public const int Flint = 57;
    public const int StoneSpear = 58;
    public const int BerryJam = 59;
    public const int Driftwood = 60;
    public const int Cactus = 61;
    public const int Seashell = 62;
    public const int Clay = 63;
    public const int ClayPit = 64;
    public const int CaveExit = 65;
    public const int GlowingCrystal = 66;
    public const int CrystalShard = 67;
    public const int GoldVein = 68;
    public const int GoldNugget = 69;
    public const int AcaciaTree = 70;
    public const int CrystalLantern = 71;
    public const int CrystalPickaxe = 72;
    public const int Chitin = 73;
    /// <summary>
    /// A further item must take the next number, as Init stops at the first missing template: with
    /// ITEM76 but no ITEM75, Count stays at 74 and GetInfo(76) throws.
    /// </summary>
    public const int ChitinSpear = 74;
}
