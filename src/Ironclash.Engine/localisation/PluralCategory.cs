namespace Ironclash.Platform.Localisation;

/// <summary>The plural categories a language may tell apart (the CLDR names); each language uses some of them.</summary>
public enum PluralCategory
{
    Zero,
    One,
    Two,
    Few,
    Many,
    Other,
}
