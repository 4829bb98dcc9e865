/*
 * Runs a battle from first caption to booked result as one chain of coroutines. GameLoop waits for
 * RoundStarting, RoundPlaying and RoundEnding in turn, then books the outcome by the mode's Result
 * rule. RoundPlaying polls OneTankLeft each frame, which both decides when play stops and keeps
 * raidtankskilled current; the raid's coins are worked out from that count. RoundEnding must
 * finish before the booking, because it sets m_GameWinner, which the duel and campaign branches
 * read. PlayRunning is switched here and read by the shot buttons' code.
 */
using System.Globalization;
using Ironclash.Profile;

namespace Ironclash.Battle;

public sealed partial class GameManager
{
    /// <summary>The raid scene fields the player and thirteen bots; the kill count is taken against that.</summary>
    private const int RaidRosterSize = 14;

    public IEnumerator<Wait> GameLoop()
    {
        yield return Wait.For(RoundStarting());
        yield return Wait.For(RoundPlaying());
        yield return Wait.For(RoundEnding());

        if (!Setup.IsDuel)
        {
            preciseShot.SetActive(false);
            rapidShot.SetActive(false);
            burstShot.SetActive(false);
            ultimateShot.SetActive(false);
        }

        // the game winner is always named, so the battle ends with its first round
        switch (Setup.Rules.Result)
        {
            case ResultBooking.RaidCoins:
                // PreAd runs beside this branch rather than being awaited, so the card appears at
                // once. Both paths call ShowAd about a second later; whichever comes first stamps
                // the profile, and the other then returns early because the stamp is too fresh.
                StartTask(PreAd());
                coinsRewarded.Value = RaidCoins.ToString(CultureInfo.InvariantCulture);
                messageCanvas.SetActive(true);
                // The raid shows the youwon panel without looking at m_GameWinner; how well it
                // went shows only in the coins.
                youwon.SetActive(true);
                youlost.SetActive(false);
                RaidBookkeeping(RaidCoins);
                yield return Wait.Seconds(1f);
                ShowAd();
                yield return Wait.Seconds(1f);
                adsTime.SetActive(false);
                break;
            case ResultBooking.DuelQuest:
                StartTask(PreAd());
                DuelBookkeeping();
                // The winner's number goes into the text as an argument, and m_WonText is filled
                // when the lookup answers, which may be after the card is up.
                temp = LookupText("_gameloop_playerwins", [m_GameWinner!.m_PlayerNumber], text => m_WonText.Value = text);
                messageCanvas.SetActive(true);
                youlost.SetActive(true);
                youwon.SetActive(false);
                yield return Wait.Seconds(1f);
                ShowAd();
                yield return Wait.Seconds(1f);
                adsTime.SetActive(false);
                break;
            case ResultBooking.CampaignWin:
                StartTask(PreAd());
                messageCanvas.SetActive(true);
                if (m_GameWinner!.m_PlayerNumber == 1)
                {
                    youwon.SetActive(true);
                    youlost.SetActive(false);
                    // Waits until the level report has been answered or has failed, so the pause,
                    // the ad request and the hiding of adsTime below come after it. A retry from
                    // the card runs as its own task and does not hold this loop.
                    yield return StartTask(UpgradeLevel(mode));
                }
                else
                {
                    youlost.SetActive(true);
                    youwon.SetActive(false);
                }
                yield return Wait.Seconds(1f);
                ShowAd();
                yield return Wait.Seconds(1f);
                adsTime.SetActive(false);
                break;
        }
    }

    public IEnumerator<Wait> RoundStarting()
    {
        PlayRunning = false;
        messageCanvas.SetActive(false);
        ResetAllTanks();
        DisableTankControl();
        // OneTankLeft reads this object to tell whether the player is still up; a null counts as
        // down.
        if (Setup.IsRaid) { player = Engine.FindWithTag("Friend"); }
        m_RoundNumber++;
        // the report keeps the English caption; the screen shows it in the player's language
        string caption = "ROUND " + m_RoundNumber.ToString(CultureInfo.InvariantCulture);
        m_MessageText.Value = caption;
        BattleReport.RoundStart(caption);
        if (Engine.TryService<Localization>() is { } loc)
        {
            // The translation may arrive after RoundPlaying has cleared the caption, so it is
            // applied only while the English caption is still on screen. A result equal to its key
            // means no entry was found, and the English stays.
            loc.GetLocalizedString(TextsTable, RoundKey, m_RoundNumber).Completed += done =>
            {
                if (done.Result != done.Key && m_MessageText.Value == caption) { m_MessageText.Value = done.Result; }
            };
        }
        yield return _startWait;
    }

    /// <summary>Simulated time at which play started and ended this round (the result card shows how long it took).</summary>
    public double PlayStartedAt { get; private set; }
    public double PlayEndedAt { get; private set; }

    public IEnumerator<Wait> RoundPlaying()
    {
        PlayStartedAt = Time.Time;
        PlayRunning = true;
        EnableTankControl();
        if (!Setup.IsDuel)
        {
            // Play opens with these three shots available, whatever their flags held before.
            canPrecise = true;
            canRapid = true;
            canBurst = true;
        }
        m_MessageText.Value = "";
        // The check runs at least once, so raidtankskilled is up to date before RoundEnding uses
        // it.
        while (!OneTankLeft()) { yield return Wait.NextFrame; }
    }

    public IEnumerator<Wait> RoundEnding()
    {
        PlayEndedAt = Time.Time;
        PlayRunning = false;
        DisableTankControl();
        // Order matters from here: the round winner's win is counted first, GetGameWinner compares
        // those counts, and the report and EndMessage then read m_GameWinner.
        m_RoundWinner = null;
        m_RoundWinner = GetRoundWinner();
        if (m_RoundWinner is not null) { m_RoundWinner.m_Wins++; }
        m_GameWinner = GetGameWinner();
        // The reported duration runs from scene load, so it includes the start wait, unlike the
        // span from PlayStartedAt to PlayEndedAt.
        BattleReport.BattleEnd(mode, m_GameWinner.m_PlayerNumber, AliveCount(), m_RoundNumber, Time.Time - GameObject.Scene.LoadedAt);
        m_MessageText.Value = EndMessage();
        if (!Setup.IsDuel)
        {
            // an off-on cycle so the shot buttons' own enable steps run again
            preciseShot.SetActive(false);
            rapidShot.SetActive(false);
            preciseShot.SetActive(true);
            rapidShot.SetActive(true);
        }
        yield return _endWait;
    }

    /// <summary>
    /// Tells whether the round is over by the mode's rule. In a raid it also rewrites
    /// raidtankskilled, so it is more than a plain query.
    /// </summary>
    public bool OneTankLeft()
    {
        int alive = AliveCount();
        if (Setup.IsRaid)
        {
            // bots destroyed: the player's own tank going down is no kill
            bool playerUp = player is not null && player.ActiveInHierarchy;
            // AliveCount includes the player, so a dead player is taken off separately. With three
            // bots left and the player up, 14 - 4 - 0 = 10 kills; with the player down, 14 - 3 - 1
            // = 10 as well.
            raidtankskilled = RaidRosterSize - alive - (playerUp ? 0 : 1);
            return Setup.Rules.RoundOver(playerUp, alive);
        }
        return Setup.Rules.RoundOver(m_Tanks[0].IsAlive, alive);
    }

    /// <summary>The raid's coins for the bots destroyed so far.</summary>
    private int RaidCoins => Economy.RaidCoins(raidtankskilled);

    /// <summary>The first live slot; when the last tanks go down together the round goes to slot 0.</summary>
    public TankManager GetRoundWinner()
    {
        for (int i = 0; i < ActiveSlotCount; i++)
        {
            // The lowest live slot wins when several are up: with slots 2 and 5 alive, slot 2
            // takes the round.
            if (m_Tanks[i].IsAlive) { return m_Tanks[i]; }
        }
        return m_Tanks[0];
    }

    /// <summary>
    /// Finds the slot whose wins equal m_NumRoundsToWin exactly, which works because wins rise by
    /// one per round. If no slot matches it falls back to slot 0, so the result is never null.
    /// </summary>
    public TankManager GetGameWinner()
    {
        for (int i = 0; i < ActiveSlotCount; i++)
        {
            if (m_Tanks[i].m_Wins == m_NumRoundsToWin) { return m_Tanks[i]; }
        }
        return m_Tanks[0];
    }

    /// <summary>
    /// Returns the caption for the end of the round and, when player 1 won a raid or campaign
    /// battle, also fills coinsRewarded. Call it after m_GameWinner is set.
    /// </summary>
    public string EndMessage()
    {
        string message = "";
        if (m_GameWinner is not null && m_GameWinner.m_PlayerNumber == 1)
        {
            if (Setup.IsRaid)
            {
                message += "\n\n";
                coinsRewarded.Value = RaidCoins.ToString(CultureInfo.InvariantCulture);
            }
            else if (!Setup.IsDuel)
            {
                coinsRewarded.Value = Economy.CampaignCoins(level).ToString(CultureInfo.InvariantCulture);
            }
            return message;
        }

        // a lookup that completes later replaces the caption then
        string? now = null;
        // The callback can run inside LookupText when the text is already loaded; then now is set
        // before the return below. Otherwise the empty message is returned and the callback writes
        // the caption later.
        temp = LookupText("_gameloop_lostadvice", [], text =>
        {
            now = message + text;
            m_MessageText.Value = now;
        });
        return now ?? message;
    }

    public void ResetAllTanks()
    {
        // Loops over tanks stop at ActiveSlotCount because SpawnAllTanks gives only those slots a
        // tank.
        for (int i = 0; i < ActiveSlotCount; i++) { m_Tanks[i].Reset(); }
    }

    public void EnableTankControl()
    {
        for (int i = 0; i < ActiveSlotCount; i++) { m_Tanks[i].EnableControl(); }
    }

    public void DisableTankControl()
    {
        for (int i = 0; i < ActiveSlotCount; i++) { m_Tanks[i].DisableControl(); }
    }

    /// <summary>Tanks other than the player's that are destroyed, over the slots taking part.</summary>
    public int BotsDestroyed()
    {
        int down = 0;
        for (int i = 1; i < ActiveSlotCount; i++) { if (!m_Tanks[i].IsAlive) { down++; } }
        return down;
    }

    /// <summary>
    /// Counts live tanks over the slots taking part, the player's included; OneTankLeft relies on
    /// that when it works out kills.
    /// </summary>
    private int AliveCount()
    {
        int alive = 0;
        for (int i = 0; i < ActiveSlotCount; i++) { if (m_Tanks[i].IsAlive) { alive++; } }
        return alive;
    }
}
