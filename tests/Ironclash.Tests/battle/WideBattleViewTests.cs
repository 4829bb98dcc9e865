using System.Numerics;
using Ironclash.Battle;
using Ironclash.Scenes;
using Ironclash.Tank;

namespace Ironclash.Tests.Battle;

/// <summary>
/// A campaign battle in a portrait and in landscape windows: a landscape window turns the view so the
/// arena's length lies across it, the stick's up and right stay the screen's, and the zoom keeps every
/// tank clear of the shot buttons, a band at the bottom of a portrait window, a column at the right of a
/// landscape one.
/// </summary>
public class WideBattleViewTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1080, true)]
    public void A_landscape_window_turns_the_view_and_the_stick_with_it_and_the_tanks_stay_clear_of_the_shot_buttons(int width, int height, bool turned)
    {
        using var world = new BattleWorld("green_vert_1", "forestLevel", level: 3, seed: 2, beforeLoad: e =>
        {
            e.SetService(new Screen { Width = width, Height = height, TurnsWithOrientation = false });
            InputSystem.Install(e);
            UiSystem.Install(e);
        });
        var cam = world.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            // as the host does before every frame
            cam.Aspect = width / (float)height;
            world.Frame();
        }

        Assert.Equal(turned, world.Game.Setup.ViewTurned);
        Assert.Equal(turned, world.Game.m_CameraControl.turned);
        // the player's stick: up is up on the screen, right is right
        var player = world.Slot(0).m_Instance!.Transform.Position;
        var at = cam.WorldToViewport(player);
        var up = cam.WorldToViewport(player + TankMovement.ScreenUpOf(turned) * 3f);
        var right = cam.WorldToViewport(player + TankMovement.ScreenRightOf(turned) * 3f);
        Assert.True(up.Y < at.Y - 0.01f && MathF.Abs(up.X - at.X) < 1e-3f, $"up goes to {up} from {at}");
        Assert.True(right.X > at.X + 0.01f && MathF.Abs(right.Y - at.Y) < 1e-3f, $"right goes to {right} from {at}");

        // the HUD's reserve is where the shot buttons are
        var scale = world.Engine.Service<UiSystem>().MappingOf(world.Engine.Find("ControlsCanvas")!.GetComponent<Canvas>()!).Scale;
        if (turned)
        {
            Assert.Equal(0f, cam.BottomReserve);
            Assert.Equal(BattleHud.WideShotColumn * scale / width, cam.RightReserve, 4);
            var ultimate = world.Engine.Service<UiSystem>().ScreenRectOf(world.Game.ultimateShot)!.Value;
            Assert.True(ultimate.X >= width * (1f - cam.RightReserve), $"the ultimate at {ultimate} is not in the reserved column");
        }
        else
        {
            Assert.Equal(BattleHud.ShotBandHeight / BattleHud.PortraitHeight, cam.BottomReserve, 4);
            Assert.Equal(0f, cam.RightReserve);
        }
        // every live tank inside the window, and beside the reserve
        int seen = 0;
        foreach (var tank in world.Engine.FindAllWithTag("Player"))
        {
            if (!tank.ActiveInHierarchy) { continue; }
            seen++;
            var v = cam.WorldToViewport(tank.Transform.Position);
            Assert.InRange(v.X, 0f, turned ? 1f - cam.RightReserve : 1f);
            Assert.InRange(v.Y, 0f, turned ? 1f : 1f - cam.BottomReserve);
        }
        Assert.True(seen >= 2, $"{seen} tanks live");
    }

    public static TheoryData<string, string, int, int> ArenasAndWindows()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (scene, mode) in new[] { ("green_vert_1", "forestLevel"), ("desert_vert_2", "desertLevel"), ("desert_0", "raid") })
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (2560, 1080) }) { data.Add(scene, mode, width, height); }
        }
        return data;
    }

    /// <summary>The corners of every wall and wall cap of the scene, from their meshes.</summary>
    private static List<Vector3> WallCorners(Engine engine)
    {
        var corners = new List<Vector3>();
        foreach (var mesh in engine.Find("Walls")!.GetComponentsInChildren<MeshRenderer>())
        {
            var centre = mesh.Transform.Position + mesh.Offset;
            for (int c = 0; c < 8; c++)
            {
                corners.Add(centre + new Vector3((c & 1) == 0 ? -1f : 1f, (c & 2) == 0 ? -1f : 1f, (c & 4) == 0 ? -1f : 1f) * mesh.Size / 2f);
            }
        }
        return corners;
    }

    [Theory]
    [MemberData(nameof(ArenasAndWindows))]
    public void A_turned_view_frames_the_whole_arena_beside_the_shot_buttons_and_never_looks_past_its_walls(string scene, string mode, int width, int height)
    {
        using var world = new BattleWorld(scene, mode, level: 3, seed: 2, beforeLoad: e =>
        {
            e.SetService(new Screen { Width = width, Height = height, TurnsWithOrientation = false });
            InputSystem.Install(e);
            UiSystem.Install(e);
        });
        var cam = world.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
        var corners = WallCorners(world.Engine);
        Assert.True(corners.Count >= 32, $"{corners.Count} wall corners");
        const float Tol = 0.004f;
        bool wholeSeen = false;

        // the frame is the window left of the shot buttons' column: [0, 1 - reserve] across, [0, 1] up
        void Check(string when)
        {
            float frameRight = 1f - cam.RightReserve;
            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            foreach (var corner in corners)
            {
                var v = cam.WorldToViewport(corner);
                left = MathF.Min(left, v.X);
                right = MathF.Max(right, v.X);
                top = MathF.Min(top, v.Y);
                bottom = MathF.Max(bottom, v.Y);
            }
            string seen = $"{when}: the walls span x {left:0.000}..{right:0.000}, y {top:0.000}..{bottom:0.000} in a frame 0..{frameRight:0.000} x 0..1 (size {cam.OrthographicSize:0.00})";
            // on each axis the walls either reach past both edges of the frame (zoomed in: no ground beyond
            // them in view) or lie inside it, centred (the whole arena, no wall under the buttons or the edge)
            bool acrossCovers = left <= Tol && right >= frameRight - Tol;
            bool acrossInside = left >= -Tol && right <= frameRight + Tol && MathF.Abs(left - (frameRight - right)) <= 2 * Tol;
            bool upCovers = top <= Tol && bottom >= 1f - Tol;
            bool upInside = top >= -Tol && bottom <= 1f + Tol && MathF.Abs(top - (1f - bottom)) <= 2 * Tol;
            Assert.True(acrossCovers || acrossInside, seen);
            Assert.True(upCovers || upInside, seen);
            // the whole arena framed: inside on both axes and touching the frame on one (no wide empty margin)
            if (acrossInside && upInside)
            {
                float margin = MathF.Min(left, top);
                Assert.True(left <= 0.03f || top <= 0.03f, seen + $": a margin of {margin:0.000} all round");
                wholeSeen = true;
            }
        }

        for (int frame = 1; frame <= 60 * 8; frame++)
        {
            // as the host does before every frame
            cam.Aspect = width / (float)height;
            world.Frame();
            if (frame >= 2) { Check($"frame {frame}"); }
        }
        Assert.True(world.Game.m_CameraControl.turned);
        // the start's spread roster, and the raid at any time, show the whole arena
        Assert.True(wholeSeen, "the whole arena was never framed");

        // a lone target in a corner: the rig zooms in as far as its rule says and stays inside the walls
        var rig = world.Game.m_CameraControl;
        var half = new Vector3(scene == "desert_0" ? 50f : 30f, 0f, scene == "desert_0" ? 34f : 17f);
        rig.m_Targets = [world.Engine.Scenes.ActiveScene!.CreateObject("CornerTarget", new Vector3(half.X - 3f, 0f, half.Z - 3f)).Transform];
        for (int frame = 1; frame <= 60 * 5; frame++)
        {
            cam.Aspect = width / (float)height;
            world.Frame();
            Check($"corner frame {frame}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_tutorials_prompt_stands_at_the_right_of_a_landscape_window_and_the_view_keeps_clear_of_it(int width, int height)
    {
        using var w = new Ironclash.Tests.Menus.MenuWorld();
        var screen = w.Engine.Service<Screen>();
        screen.Width = width;
        screen.Height = height;
        screen.TurnsWithOrientation = false;
        w.Open(SceneCatalog.Tutorial);
        var cam = w.Engine.Find("Main Camera")!.GetComponent<Camera>()!;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            cam.Aspect = width / (float)height;
            w.Frame();
        }
        var ui = w.Engine.Service<UiSystem>();
        var card = ui.ScreenRectOf(w.Find(TutorialScene.CardName))!.Value;
        bool wide = width > height;
        if (wide)
        {
            Assert.Equal(0f, cam.TopReserve);
            Assert.True(card.X >= width * (1f - cam.RightReserve) - 0.5f, $"the card {card} is not in the reserved column");
        }
        else
        {
            Assert.Equal(0f, cam.RightReserve);
            Assert.True(card.Bottom <= height * cam.TopReserve + 0.5f, $"the card {card} is not in the reserved band");
        }
        // both tanks in view beside the prompt, the view not turned
        int seen = 0;
        foreach (var tank in w.Engine.FindAllWithTag("Player"))
        {
            if (!tank.ActiveInHierarchy) { continue; }
            seen++;
            var v = cam.WorldToViewport(tank.Transform.Position);
            Assert.InRange(v.X, 0f, 1f - cam.RightReserve);
            Assert.InRange(v.Y, cam.TopReserve, 1f);
        }
        Assert.Equal(2, seen);
        Assert.False(w.Engine.FindComponent<CameraControl>()!.turned);
    }
}
