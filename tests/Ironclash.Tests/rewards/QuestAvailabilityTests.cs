/*
 * Checks when a claim button is locked and what its state line says, for quests that rest a day
 * and the raid that rests an hour. Each case freezes the engine's clock, writes the last claim's
 * time and the offered flag, and only then loads a one-button scene, so the component finds its
 * state in place. One frame later the lock, the text and the colour are read back.
 */
using System.Globalization;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Scenes;

namespace Ironclash.Tests.Rewards;

/// <summary>The rest display of a quest's claim button and of the raid button, at the hour and minute edges.</summary>
public class QuestAvailabilityTests
{
    private static readonly DateTime Now = new(2030, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Hours count down from 23 and minutes from 60: 320 minutes ago is 5 h 20 min, which leaves 18
    /// h 40 min, and a claim made just now reads 23 h 60 min. At exactly 1440 minutes, or 60 for
    /// the raid, the rest is over and the flag alone decides.
    /// </summary>
    public static readonly TheoryData<string, int?, int, bool, string> Cases = new()
    {
        // button, minutes since the claim (null: never), offered / raid flag, locked, state line
        { "qTankArmor", 5 * 60 + 20, 1, true, "Resets in 18 h 40 min" },
        { "qTankArmor", 23 * 60 + 59, 1, true, "Resets in 0 h 1 min" },
        { "qTankArmor", 0, 1, true, "Resets in 23 h 60 min" },
        { "qTankArmor", 24 * 60, 1, false, "" },
        { "qTankArmor", 24 * 60, 0, true, "Come back tomorrow" },
        { "qHunterWin", null, 1, false, "" },
        { "qHunterWin", null, 0, true, "Come back tomorrow" },
        { "RaidButton", 10, 0, true, "Raid ready in 50 min" },
        { "RaidButton", 59, 0, true, "Raid ready in 1 min" },
        { "RaidButton", 60, 0, true, "Come back tomorrow" },
        { "RaidButton", 60, 1, false, "" },
        { "RaidButton", null, 1, false, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_claim_rests_with_the_hours_and_minutes_left(string button, int? minutesAgo, int flag, bool locked, string text)
    {
        var engine = new Engine(new EngineOptions { DeviceId = "devavail", Clock = new FakeTimeProvider(Now) });
        var profile = ProcessObjects.Ensure(engine);
        // The stamp is UTC ticks written as text; "0" stands for never claimed.
        string stamp = minutesAgo is int m ? Now.AddMinutes(-m).Ticks.ToString(CultureInfo.InvariantCulture) : "0";
        if (button == QuestAvailability.RaidButton)
        {
            engine.Store.SetString(QuestAvailability.RaidCooldownKey, stamp);
            profile.raid = flag;
        }
        else
        {
            profile.setQuest(button + QuestNames.CooldownSuffix, stamp);
            profile.qTankArmor = profile.qHunterWin = flag;
        }
        // Filled by the scene builder during LoadNow, so these can be used only after that call.
        Button b = null!;
        Text state = null!;
        QuestAvailability check = null!;
        engine.Scenes.Register(new SceneDefinition("avail", 1, scene =>
        {
            var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
            b = SceneUi.Button(canvas, button, "+5", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100f, 40f));
            state = SceneUi.Label(b.GameObject, "State", "", default, new System.Numerics.Vector2(200f, 20f), 16f);
            check = b.GameObject.AddComponent<QuestAvailability>();
        }));
        engine.Scenes.LoadNow("avail");
        engine.Frame(1f / 60f);

        Assert.Equal(locked, check.Locked);
        Assert.Equal(!locked, b.Interactable);
        Assert.Equal(text, state.Value);
        if (locked) { Assert.Equal(QuestAvailability.Greyed, b.Colors.Normal); }
    }

}
