
namespace Ironclash.Menus;

/// <summary>Sets a label from the "Texts" table, at once when the lookup is done, otherwise when it completes; a label gone by then is left alone.</summary>
public static class MenuTexts
{
    public const string Table = "Texts";

    public static LocalizedString? Set(Text? target, string key, params object?[] args)
    {
        if (target is null) { return null; }
        var loc = target.Engine.TryService<Localization>();
        if (loc is null) { return null; }
        var lookup = loc.GetLocalizedString(Table, key, args);
        if (lookup.IsDone) { target.Value = lookup.Result; }
        else { lookup.Completed += done => { if (!target.IsDestroyed) { target.Value = done.Result; } }; }
        return lookup;
    }
}
