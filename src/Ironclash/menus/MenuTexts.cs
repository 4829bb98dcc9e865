
namespace Ironclash.Menus;

/// <summary>Sets a label from the "Texts" table, at once when the lookup is done, otherwise when it completes, and again when the language changes; a label gone by then is left alone.</summary>
public static class MenuTexts
{
    public const string Table = "Texts";

    public static LocalizedString? Set(Text? target, string key, params object?[] args)
    {
        if (target is null) { return null; }
        if (target.Engine.TryService<Localization>() is null) { return null; }
        // the label keeps the key, so a later language change redoes the text with the same arguments
        var localized = target.GameObject.GetComponent<LocalizedText>() ?? target.GameObject.AddComponent<LocalizedText>();
        localized.Fallback = null;
        return localized.Set(key, args);
    }
}
