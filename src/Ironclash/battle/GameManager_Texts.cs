using Ironclash.Platform;

namespace Ironclash.Battle;

public sealed partial class GameManager
{
    private const string TextsTable = "Texts";

    // TEMPORARY until the localisation service lands in this branch: shows the key itself.
    private object? LookupText(string key, object?[] args, Action<string> apply)
    {
        Log.Warn($"battle: no localisation yet, showing {TextsTable}/{key} ({args.Length} args)");
        apply(key);
        return null;
    }
}
