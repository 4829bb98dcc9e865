
namespace Ironclash.Battle;

public sealed partial class GameManager
{
    private const string TextsTable = "Texts";
    public const string RoundKey = "_battle_round";

    /// <summary>
    /// Starts a lookup in the "Texts" table; <paramref name="apply"/> gets the text when it arrives,
    /// at once if the tables are already loaded. Without a localisation service the key itself is shown.
    /// </summary>
    private LocalizedString? LookupText(string key, object?[] args, Action<string> apply)
    {
        var localization = Engine.TryService<Localization>();
        if (localization is null)
        {
            Log.Warn($"battle: no localisation service, showing key {key}");
            apply(key);
            return null;
        }
        var lookup = localization.GetLocalizedString(TextsTable, key, args);
        lookup.Completed += done => apply(done.Result);
        return lookup;
    }
}
