/*
 * Plays the rewarded-video card once per language, using the first catalogue ad that serves that
 * format, and compares its labels with literal translations. The locale has to be selected before
 * the card is built, and the caption is read twice: as the instruction during play and as the
 * confirmation afterwards.
 */
using Ironclash.Scenes.Ads;
using Ironclash.Services.HouseAds;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Scenes.Ads;

public class RewardedScreenTextsTests
{
    [Theory]
    [InlineData("en", "REWARDED VIDEO", "Watch to the end for 4 coins", "+4 COINS", "Reward earned! Close to collect.")]
    [InlineData("de", "VIDEO MIT BELOHNUNG", "Bis zum Ende schauen: 4 Münzen", "+4 MÜNZEN", "Verdient! Zum Abholen schließen.")]
    [InlineData("ru", "ВИДЕО С НАГРАДОЙ", "Досмотрите до конца: 4 монеты", "+4 МОНЕТЫ", "Награда получена! Закройте.")]
    public void The_video_card_speaks_the_players_language_before_and_after_the_reward(string locale, string header, string watch, string amount, string earned)
    {
        using var w = new MenuWorld();
        var loc = w.Engine.Service<Localization>();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        var ad = HouseAdCatalogue.Read(HouseAdCatalogue.DefaultPath).First(a => a.Serves(HouseAdFormat.Rewarded));
        var screen = RewardedScreen.Build(w.Engine, ad, () => { }, () => { });
        w.Run(1f);
        // Looks the label up at each call, so asking for "Caption" again gives the text shown at
        // that moment.
        string Label(string name) => screen.GameObject.Transform.FindDeep(name)!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(header, Label("Header"));
        Assert.Equal(watch, Label("Caption"));
        // One second has already run, so a full video length on top ends past the finish.
        w.Run(RewardedScreen.VideoSeconds);
        Assert.True(screen.Finished);
        Assert.Equal(earned, Label("Caption"));
        Assert.Equal(amount, Label("Amount"));
    }
}
