using Ironclash.Profile;
using Ironclash.Services;
using Ironclash.Services.HouseAds;
using Ironclash.Tests.Services;

namespace Ironclash.Tests.Wire;

/// <summary>The rewarded video's reward over the real server: paid once when watched to the end, nothing when abandoned.</summary>
public class WireAdsTests
{
    // the README's promise: a 6 s video pays 4 coins when watched to the end
    private const float VideoSeconds = 6f;
    private const int Reward = 4;

    private static void Watch(AdsWorld ads, WireClient client, bool toTheEnd)
    {
        ads.Ads.RequestAndLoadRewardedAd();
        ads.RunUntil(() => ads.Ads.rewardedAd is { IsShowing: true }, "video never showed");
        var video = ads.Ads.rewardedAd!;
        var screen = video.Screen!;
        ads.Run(toTheEnd ? VideoSeconds + 0.2f : VideoSeconds - 0.3f);
        Assert.Equal(toTheEnd, video.Watched);
        Assert.True(AdsWorld.CloseButton(screen.GameObject).Click());
        client.Settle();
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void A_watched_video_pays_four_coins_once_an_abandoned_one_nothing_and_the_rate_limit_holds()
    {
        using var server = new WireServer();
        using var client = new WireClient(server, "devads01");
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.GetPlayer());
        var ads = new AdsWorld(client.Engine, delay: "0.3");
        Assert.Equal(0, client.Player.coins);

        Watch(ads, client, toTheEnd: true);
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(Reward, client.Player.coins);
        Assert.Equal("deviceid", GameServerApi.CurrentIdentity().Field);
        Assert.Equal(client.DeviceId, ads.Ads.deviceid);

        // past the server's minimum gap, so a post would have been paid: the abandoned video posts none
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Watch(ads, client, toTheEnd: false);
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(Reward, client.Player.coins);

        Watch(ads, client, toTheEnd: true);
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(2 * Reward, client.Player.coins);

        // a second video straight after is refused by the server; the client loses it without a word
        Watch(ads, client, toTheEnd: true);
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(2 * Reward, client.Player.coins);
        Assert.Equal(0, client.Engine.ErrorCount);
    }
}
