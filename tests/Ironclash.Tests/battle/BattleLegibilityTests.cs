using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tank;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Battle;

/// <summary>What lets a player read a zoomed-out raid and a desert battle: bars no wider than the tanks, a marker on the player's tank, a health fill that stands out.</summary>
public class BattleLegibilityTests
{
    private static (MenuWorld World, GameManager Game) Battle(string mode, string scene)
    {
        var w = new MenuWorld();
        w.Profile.mode = mode;
        w.Profile.forestLevel = 3;
        w.Profile.desertLevel = 3;
        w.Engine.Service<Screen>().Width = 540;
        w.Engine.Service<Screen>().Height = 960;
        w.Open(scene);
        var game = w.Engine.FindComponent<GameManager>()!;
        // past the start and the YOU tag, with the camera settled on the field
        w.Run(game.m_StartDelay + 6f);
        w.Engine.Service<UiSystem>().Layout(w.Engine, 540, 960);
        return (w, game);
    }

    // the health bar's width on screen, in world units at the camera's present zoom
    private static (float Pixels, float WorldUnits) HealthBar(MenuWorld w, GameObject tank)
    {
        var slider = tank.GetComponent<TankHealth>()!.m_Slider!.GameObject;
        var node = w.Engine.Service<UiSystem>().Nodes.ToArray().Single(n => n.GameObject == slider);
        var cam = w.Engine.FindComponent<CameraControl>()!.cam!;
        float pxPerUnit = 960f / (2f * cam.ViewHalfHeight);
        return (node.Rect.Width, node.Rect.Width / pxPerUnit);
    }

    [Fact]
    public void In_the_zoomed_out_raid_the_bars_are_no_wider_than_the_tanks_and_the_players_tank_keeps_a_marker()
    {
        var (w, game) = Battle(ModeNames.Raid, SceneCatalog.RaidArena);
        using (w)
        {
            var player = game.m_Tanks[0].m_Instance!;
            float tankWidth = 2f * TankDrivingRig.FootprintRadius(player);
            var (pixels, units) = HealthBar(w, player);
            Assert.True(units <= tankWidth * 1.15f, $"bar {units:0.00} units over a tank {tankWidth:0.00} wide");
            // thinner, but not a hairline: at least 0.45 of the campaign's 52 px
            Assert.InRange(pixels, 52f * 0.45f - 0.5f, 52f);

            var tag = player.Transform.Find("PlayerTag")!.Find("Label")!.GameObject.GetComponent<Text>()!;
            Assert.Equal(0, tag.Color.A);
            var pointer = player.Transform.Find(PlayerMarkers.PointerName)!.Find("Label")!.GameObject.GetComponent<Text>()!;
            Assert.Equal((PlayerMarkers.Pointer, (byte)255), (pointer.Value, pointer.FinalColor.A));
            Assert.Contains(w.Engine.Service<UiSystem>().Nodes.ToArray(), n => n.GameObject == pointer.GameObject);
            for (int i = 1; i < game.m_Tanks.Length; i++)
            {
                if (game.m_Tanks[i].m_Instance is { } bot) { Assert.Null(bot.Transform.Find(PlayerMarkers.PointerName)); }
            }
        }
    }

    [Theory]
    [InlineData(ModeNames.DesertLevel, "desert_vert_1")]
    [InlineData(ModeNames.ForestLevel, "green_vert_3")]
    public void In_a_campaign_the_bars_follow_the_tanks_size_too(string mode, string scene)
    {
        var (w, game) = Battle(mode, scene);
        using (w)
        {
            var player = game.m_Tanks[0].m_Instance!;
            var (pixels, units) = HealthBar(w, player);
            Assert.True(units <= 2f * TankDrivingRig.FootprintRadius(player) * 1.15f, $"bar {units:0.00} units");
            Assert.InRange(pixels, 52f * 0.45f - 0.5f, 52f);
        }
    }

    // relative luminance and contrast ratio as the web's accessibility guidelines define them
    private static double Luminance(Color c)
    {
        static double Channel(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void A_half_spent_health_fill_stands_out_from_its_track_on_the_desert_sand()
    {
        var (w, game) = Battle(ModeNames.DesertLevel, SceneCatalog.DesertArena(1));
        using (w)
        {
            var health = game.m_Tanks[0].m_Instance!.GetComponent<TankHealth>()!;
            var slider = health.m_Slider!;
            // the bar's translucent track as it shows over the desert floor's sand (226, 196, 140)
            var sand = new Color(226, 196, 140);
            var track = slider.BackgroundColor;
            float a = track.A / 255f;
            var behind = new Color((byte)(track.R * a + sand.R * (1 - a)), (byte)(track.G * a + sand.G * (1 - a)), (byte)(track.B * a + sand.B * (1 - a)));
            foreach (float part in new[] { 0.4f, 0.5f, 0.6f, 0.7f })
            {
                health.m_CurrentHealth = health.m_StartingHealth * part;
                health.SetHealthUI();
                // a straight red-to-green blend is a dark olive there (contrast about 2.5)
                Assert.True(Contrast(slider.FillColor, behind) >= 4.5, $"fill {slider.FillColor} at {part:P0}: contrast {Contrast(slider.FillColor, behind):0.0}");
            }
        }
    }
}
