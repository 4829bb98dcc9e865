/*
 * Checks how the camera rig centres on its targets and picks its orthographic size, using bare
 * objects in a TankWorld in place of real tanks. The required size is half the spread of the
 * targets, corrected for the aspect across the screen, plus a margin of 20, or 41 in a raid, up to
 * a limit of 50. FindRequiredSize gives that goal at once, while the camera glides towards it, so
 * tests run several seconds before comparing the camera itself.
 */
using System.Numerics;
using Ironclash.Battle;
using Ironclash.Tests.Tank;

namespace Ironclash.Tests.Battle;

public class CameraControlTests
{
    // looking straight down with world +X at the top of the screen
    private static readonly Quaternion DownView = Ironclash.Platform.SceneGraph.Transform.LookRotation(-Vector3.UnitY, Vector3.UnitX);

    /// <summary>
    /// The camera is a child of the rig, so moving the rig moves the view. The size starts at 30,
    /// which differs from the sizes expected later and makes any zoom visible. The default aspect
    /// is that of an upright screen, narrower than it is high.
    /// </summary>
    private static (CameraControl rig, Camera cam) MakeRig(TankWorld w, Vector3 offset, float aspect = 540f / 960f)
    {
        var rigObject = w.Scene.CreateObject("CameraRig");
        rigObject.Transform.Rotation = DownView;
        var rig = rigObject.AddComponent<CameraControl>();
        rig.offset = offset;
        var cam = rigObject.CreateChild("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 30f;
        cam.Aspect = aspect;
        return (rig, cam);
    }

    private static Transform Tank(TankWorld w, string name, Vector3 at) => w.Scene.CreateObject(name, at).Transform;

    /// <summary>
    /// One target has no spread, so the size is the margin alone. The goal is checked to three
    /// decimals and the gliding camera only to two.
    /// </summary>
    [Theory]
    [InlineData("forestLevel", 20f)]
    [InlineData("offline", 20f)]
    [InlineData("raid", 41f)]
    public void A_single_target_is_followed_at_the_offset_and_the_size_settles(string mode, float size)
    {
        using var w = new TankWorld(mode);
        var (rig, cam) = MakeRig(w, new Vector3(0, 40, 0));
        var tank = Tank(w, "Tank", new Vector3(5, 0, -8));
        rig.m_Targets = [tank];
        w.Run(6f);
        Assert.Equal(size, rig.FindRequiredSize(), 3);
        Assert.Equal(size, cam.OrthographicSize, 2);
        Assert.True(Vector3.Distance(new Vector3(5, 40, -8), rig.Transform.Position) < 0.01f);

        // glides, not jumps, after the target moves
        tank.Position = new Vector3(15, 0, -8);
        w.Frame();
        float x = rig.Transform.Position.X;
        // After one frame the rig has left 5 but has covered less than half of the way to 15.
        Assert.InRange(x, 5.001f, 10f);
        w.Run(6f);
        Assert.Equal(15f, rig.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(0f, 26f)]   // no bounds: centred on the pair by the wall
    [InlineData(30f, 9f)]   // the view's top edge stops at the bound: 30 - (1 + 20)
    public void A_bounded_view_pans_only_as_far_as_its_edge_stays_inside(float boundX, float centreX)
    {
        using var w = new TankWorld("offline");
        var (rig, cam) = MakeRig(w, Vector3.Zero);
        // Zero bounds switch the limit off, so the first row follows the pair freely.
        rig.viewBounds = new Vector2(boundX, boundX == 0f ? 0f : 60f);
        rig.m_Targets = [Tank(w, "A", new Vector3(25, 0, 0)), Tank(w, "B", new Vector3(27, 0, 0))];
        w.Run(8f);
        // The tanks are 2 apart, so half the spread is 1 and the size is 1 + 20 = 21. That
        // half-height taken from the bound of 30 leaves the centre at 9.
        Assert.Equal(21f, cam.OrthographicSize, 2);
        Assert.Equal(centreX, rig.Transform.Position.X, 2);
        Assert.Equal(0f, rig.Transform.Position.Z, 2);
    }

    [Fact]
    public void Spread_across_the_narrow_screen_width_zooms_out_more_than_the_same_spread_up_it()
    {
        using var w = new TankWorld();
        var (rig, _) = MakeRig(w, Vector3.Zero, aspect: 0.5f);
        // world Z runs across the screen, world X up it
        rig.m_Targets = [Tank(w, "A", new Vector3(0, 0, -12)), Tank(w, "B", new Vector3(0, 0, 12))];
        w.Frame();
        float across = rig.FindRequiredSize();
        rig.m_Targets = [Tank(w, "C", new Vector3(-12, 0, 0)), Tank(w, "D", new Vector3(12, 0, 0))];
        w.Frame();
        float up = rig.FindRequiredSize();
        // Both pairs are 24 apart. Across the screen the half spread of 12 is divided by the
        // aspect, giving 24 + 20 = 44; up the screen it stays 12 + 20 = 32.
        Assert.Equal(12f / 0.5f + 20f, across, 3);
        Assert.Equal(12f + 20f, up, 3);
    }

    [Fact]
    public void Required_size_is_clamped_to_the_widest_zoom()
    {
        using var w = new TankWorld();
        var (rig, cam) = MakeRig(w, Vector3.Zero);
        rig.m_Targets = [Tank(w, "A", new Vector3(-60, 0, 0)), Tank(w, "B", new Vector3(60, 0, 0))];
        w.Run(8f);
        // Half of the 120 units plus the margin would be 80, so the limit of 50 applies.
        Assert.Equal(50f, rig.FindRequiredSize(), 3);
        Assert.Equal(50f, cam.OrthographicSize, 2);
    }

    [Theory]
    [InlineData("desertLevel", 20f)]
    [InlineData("raid", 41f)]
    public void With_every_target_destroyed_the_size_falls_to_the_margin_and_the_centre_stays(string mode, float size)
    {
        using var w = new TankWorld(mode);
        var (rig, cam) = MakeRig(w, Vector3.Zero);
        var a = Tank(w, "A", new Vector3(-10, 0, 20));
        var b = Tank(w, "B", new Vector3(10, 0, -20));
        rig.m_Targets = [a, b];
        w.Run(4f);
        // Proves that the camera first zoomed out from its starting 30; without this, the later
        // fall to the margin would mean little.
        Assert.True(cam.OrthographicSize > 40f);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        w.Run(6f);
        Assert.Equal(size, rig.FindRequiredSize(), 3);
        Assert.Equal(size, cam.OrthographicSize, 2);
        // The two tanks lie opposite each other around the origin, so their centre is zero and
        // must remain there once neither is active.
        Assert.True(rig.centerPoint.Length() < 1e-4f);
        Assert.True(rig.Transform.Position.Length() < 0.01f);
    }

    /// <summary>
    /// The target list is left as the rig was created. Position and size are compared exactly,
    /// since even a slight glide would be wrong.
    /// </summary>
    [Fact]
    public void An_empty_target_list_leaves_the_rig_where_it_stands()
    {
        using var w = new TankWorld();
        var (rig, cam) = MakeRig(w, Vector3.Zero);
        rig.Transform.Position = new Vector3(3, 30, 3);
        w.Run(1f);
        Assert.Equal(new Vector3(3, 30, 3), rig.Transform.Position);
        Assert.Equal(30f, cam.OrthographicSize);
    }

    [Fact]
    public void Following_allocates_nothing_per_frame()
    {
        using var w = new TankWorld();
        var (rig, _) = MakeRig(w, new Vector3(0, 40, 0));
        var a = Tank(w, "A", new Vector3(-10, 0, 5));
        var b = Tank(w, "B", new Vector3(10, 0, -5));
        var c = Tank(w, "C", new Vector3(0, 0, 9));
        rig.m_Targets = [a, b, c];
        // Runs for a second first, so that one-time allocations from start-up and first use fall
        // outside the measurement.
        w.Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Keeps one target moving, 10 units over the run, so the rig has to work out a new
            // centre and size each frame.
            a.Position += new Vector3(0.05f, 0, 0);
            w.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is about 5 bytes a frame, less than the smallest object, so even one small
        // allocation per frame would exceed it.
        Assert.True(allocated < 1024, $"{allocated} bytes over 200 frames");
    }
}
