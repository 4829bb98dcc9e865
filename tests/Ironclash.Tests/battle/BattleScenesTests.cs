/*
 * Loads the battle scenes through the full engine and checks what the battle code relies on
 * finding in them: slot counts, named objects, tags and a camera that keeps the tanks in view. One
 * test enters the raid from the map screen instead, following a button click through the profile
 * to the loaded scene. The scene name and the mode are passed separately to BattleWorld, so each
 * row must pair them correctly.
 */
using Ironclash.Scenes;

namespace Ironclash.Tests.Battle;

public class BattleScenesTests
{
    [Theory]
    [InlineData("green_vert_1", "forestLevel", 3)]
    [InlineData("green_vert_2", "forestLevel", 3)]
    [InlineData("green_vert_3", "forestLevel", 3)]
    [InlineData("desert_vert_1", "desertLevel", 3)]
    [InlineData("desert_vert_2", "desertLevel", 3)]
    [InlineData("desert_vert_3", "desertLevel", 3)]
    [InlineData("desert_0", "raid", 14)]
    [InlineData("green_0", "offline", 2)]
    public void Battle_scene_has_its_roster_and_the_named_objects_the_tank_parts_look_for(string scene, string mode, int slots)
    {
        using var w = new BattleWorld(scene, mode, level: 6);
        w.Frame();
        Assert.True(w.Engine.Scenes.ActiveScene!.BuildIndex > 4);
        // Counts slots, filled or not, so the expected number belongs to the scene and does not
        // change with the level.
        Assert.Equal(slots, w.Game.m_Tanks.Length);
        foreach (string name in new[] { "TopMenuCanvas", "Floating Joystick1" })
        {
            Assert.NotNull(w.Engine.Find(name));
        }
        // The duel is left out because it plays without the shot buttons.
        if (mode != "offline")
        {
            foreach (string name in new[] { "PreciseShot", "RapidShot", "BurstShot", "UltimateShot" })
            {
                Assert.NotNull(w.Engine.Find(name)!.GetComponent<Button>());
            }
        }
        var tank = w.Slot(0).m_Instance!;
        Assert.Equal("Player", tank.Tag);
        Assert.NotNull(tank.Transform.Find("TankRenderers/TankTurret"));
        // the damage label moved under the screen canvas at setup
        Assert.Equal("TopMenuCanvas", w.Slot(0).m_CanvasObject!.Transform.Parent!.Name);
        Assert.NotNull(w.Engine.FindComponent<Camera>());
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void Map_screen_raid_button_writes_the_mode_and_loads_the_raid_with_its_field()
    {
        // Starts in a forest battle so that the raid mode found later can only have come from the
        // button.
        using var w = new BattleWorld("green_vert_1", "forestLevel");
        w.Engine.Scenes.LoadNow(SceneCatalog.MapSelect);
        w.Frame();
        Assert.True(w.Engine.Find("RaidButton")!.GetComponent<Button>()!.Click());
        // This frame carries out the scene change the click asked for; the tanks appear only after
        // one more frame, below.
        w.Frame();
        Assert.Equal("raid", w.Profile.mode);
        Assert.Equal(0, w.Profile.HumanBot);
        Assert.Equal("desert_0", w.Engine.Scenes.ActiveScene!.Name);
        w.Frame();
        Assert.Equal(14, w.SpawnedTanks);
    }

    [Theory]
    [InlineData("green_vert_1", "forestLevel")]
    [InlineData("desert_vert_2", "desertLevel")]
    [InlineData("green_0", "offline")]
    public void Camera_shows_every_tank_with_the_player_below_the_enemies_or_beside_in_the_duel(string scene, string mode)
    {
        using var w = new BattleWorld(scene, mode, level: 3, humanBot: mode == "offline" ? 1 : 0);
        // Three seconds let the camera glide to its final place and zoom before positions are
        // measured.
        w.Run(3f);
        var cam = w.Engine.FindComponent<Camera>()!;
        foreach (var slot in w.Game.m_Tanks)
        {
            // Slots the level leaves empty have no position to project.
            if (slot.m_Instance is null) { continue; }
            var v = cam.WorldToViewport(slot.m_Instance.Transform.Position);
            Assert.InRange(v.X, 0.05f, 0.95f);
            Assert.InRange(v.Y, 0.05f, 0.95f);
        }
        var player = cam.WorldToViewport(w.Slot(0).m_Instance!.Transform.Position);
        var enemy = cam.WorldToViewport(w.Slot(1).m_Instance!.Transform.Position);
        // Viewport Y grows downwards, so the larger value is lower on the screen. In the duel the
        // two tanks must instead lie in different halves of its width.
        if (mode == "offline") { Assert.NotEqual(player.X < 0.5f, enemy.X < 0.5f); }
        else { Assert.True(player.Y > enemy.Y, "world +X runs up the screen"); }
    }
}
