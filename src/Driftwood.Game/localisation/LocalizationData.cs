namespace Driftwood.Game.Localisation;

/// <summary>
/// The lookup table ("Data/LocalizationData"): one column of texts per language, row i of every column being
/// the same text. The first column holds the keys, the texts exactly as the code writes them.
/// </summary>
public sealed class LocalizationData
{
    public const string ResourcePath = "Data/LocalizationData";

    public List<LocalizationLanguage> data = new();

    public int LanguegesCount => data.Count;
    public int KeysCount => data.Count > 0 ? data[0].values.Count : 0;

    public sealed class LocalizationLanguage
    {
        public Languages lang;
        public List<string> values = new();
    }
}
