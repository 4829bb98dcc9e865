using System.Collections;

namespace Ironclash.Battle;

// PLACEHOLDER: the result-screen operations (level reward request, interstitial pacing, raid and duel
// bookkeeping) are not built yet. Each one below only logs and finishes so that the round loop runs
// end to end; the results work replaces this whole file.
public sealed partial class GameManager
{
    /// <summary>Placeholder: the interstitial pre-roll; for now only shows the result backdrop.</summary>
    public IEnumerator PreAd()
    {
        resultBackground.SetActive(true);
        Log.Info("battle results: PreAd placeholder");
        yield break;
    }

    /// <summary>Placeholder: the level-reward request; for now yields once and records nothing.</summary>
    public IEnumerator UpgradeLevel(string field)
    {
        Log.Info($"battle results: UpgradeLevel placeholder, field={field}");
        yield return null;
    }

    /// <summary>Placeholder: starts <see cref="UpgradeLevel"/> with the profile's mode.</summary>
    public void CallUpgradeLevel() => StartTask(UpgradeLevel(Profile.DataBasePlayer.dbplayer.mode));

    /// <summary>Placeholder: the interstitial check.</summary>
    public void ShowAd() => Log.Info("battle results: ShowAd placeholder");

    /// <summary>Placeholder: the raid's profile bookkeeping and coin request.</summary>
    public void RaidBookkeeping(int coins) => Log.Info($"battle results: raid bookkeeping placeholder, coins={coins}");

    /// <summary>Placeholder: the duel quest mark.</summary>
    public void DuelBookkeeping() => Log.Info("battle results: duel bookkeeping placeholder");
}
