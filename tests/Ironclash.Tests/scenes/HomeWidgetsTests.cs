using Ironclash.Menus;
using Ironclash.Scenes;
using Ironclash.Tank;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Scenes;

/// <summary>The widgets on the real menu screens: the home screen's tooltips and ultimate icon, the garage's turret sway, the tap ripple.</summary>
public class HomeWidgetsTests
{
    [Theory]
    [InlineData("HPImage", "_tooltip_armor")]
    [InlineData("SpeedImage", "_tooltip_speed")]
    [InlineData(HomeWidgets.UltimateIconName, "_tooltip_special_tough")]
    public void A_tap_on_a_stat_or_the_ultimate_icon_explains_it_over_the_garage(string tapped, string key)
    {
        using var w = new MenuWorld();
        w.Profile.current = 3;
        w.Open(SceneCatalog.Home);
        // hidden until a tap, so looked up among all of the scene's objects
        var panel = w.Active.AllObjects().Single(go => go.Name == HomeWidgets.TooltipName);
        Assert.False(panel.ActiveSelf);

        Assert.True(w.ButtonOf(tapped).Click());
        w.Frame();
        Assert.True(panel.ActiveSelf);
        string expected = w.Engine.Service<Localization>().Lookup("Texts", key);
        Assert.NotEqual(key, expected);
        Assert.Equal(expected, panel.GetComponentInChildren<Text>()!.Value);
        // the icon wears the selected tank's colour
        Assert.Equal(TankModels.ColourOf(3), w.Find(HomeWidgets.UltimateIconName).GetComponent<Image>()!.Color);

        w.Run(7.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Every_garage_turret_sways_and_every_menu_screen_shows_taps()
    {
        using var w = new MenuWorld();
        var home = w.Open(SceneCatalog.Home);
        var sways = home.AllObjects().Where(go => go.GetComponent<CustomRotateTower>() is not null).ToList();
        Assert.Equal(6, sways.Count);
        Assert.All(sways, go => Assert.Equal(HomeGarage.TurretName, go.Name));

        foreach (string scene in new[] { SceneCatalog.Home, SceneCatalog.MapSelect, SceneCatalog.TankSelect })
        {
            var s = w.Open(scene);
            Assert.Single(s.AllObjects(), go => go.GetComponent<TouchInput>() is not null);
        }
    }
}
