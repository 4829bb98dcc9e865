using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Rewards;

/// <summary>The quest panel fetches today's list each time it opens: from the real server, and from one that keeps failing.</summary>
public class QuestListTests
{
    private static GetQuestsJson Open(RewardsRig rig)
    {
        Assert.True(rig.ButtonNamed(MenuButtons.Quests).Click());
        rig.Engine.Frame(1f / 60f);
        return Assert.IsType<GetQuestsJson>(rig.Engine.FindComponent<GetQuestsJson>());
    }

    [Fact]
    public void Opening_the_panel_fills_the_offered_quests_of_the_day()
    {
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devlist1");
        rig.Load(SceneCatalog.Home);
        // Both flags start opposite to what the day offers, so the check below passes only if the
        // reply sets one and clears the other.
        rig.Profile.qTankArmor = 0;
        rig.Profile.qTankDamage = 1;
        var list = Open(rig);
        rig.Settle();
        Assert.Equal(1, list.Sent);
        var offered = WireServer.OfferedOn(server.Clock.GetUtcNow().UtcDateTime);
        Assert.All(QuestNames.Daily7, q => Assert.Equal(offered.Contains(q) ? 1 : 0, rig.Profile.getInt(q)));
        Assert.Equal((1, 0), (rig.Profile.qTankArmor, rig.Profile.qTankDamage));

        // closed and opened again: fetched again
        Assert.True(rig.ButtonNamed(RewardsPanels.BackButton).Click());
        Open(rig);
        rig.Settle();
        Assert.Equal(2, list.Sent);
    }

    [Fact]
    public void A_failing_list_is_asked_three_times_then_the_task_waits_three_seconds_and_ends()
    {
        using var stand = new RawHttpServer(500);
        using var server = new WireServer();
        using var rig = new RewardsRig(server, "devlist2", stand.BaseAddress);
        rig.Load(SceneCatalog.Home);
        rig.Profile.qRaidBattle = 1;
        var list = Open(rig);
        // Settle returns while the task is still in its closing wait, so Running holds below and
        // is false only after 3.1 s more.
        rig.Settle();
        Assert.Equal(3, list.Sent);
        Assert.Equal(3, stand.Requests.Count(r => r.Target == GameServerApi.QuestsPath));
        Assert.True(list.Running);
        rig.Run(3.1f);
        Assert.False(list.Running);
        Assert.Equal(1, rig.Profile.qRaidBattle);
    }
}
