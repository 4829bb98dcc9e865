/*
 * Checks the spatial queries of PhysicsWorld: raycasts and sphere overlaps, and the layer masks
 * that filter them. The tests place boxes with PhysicsScene and query at once without running a
 * frame, so colliders must be visible to queries as soon as they are made or moved. Expected
 * distances are to a box's surface, half its size from its centre.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_reports_the_nearest_collider_on_the_mask_with_point_normal_and_distance()
    {
        using var s = new PhysicsScene();
        s.Wall("near player", new Vector3(5, 0, 0), new Vector3(1, 2, 2), TestLayers.Players);
        s.Wall("far wall", new Vector3(9, 0, 0), new Vector3(1, 2, 2), TestLayers.Walls);

        // The direction has length 2, yet the distance must come back as 4.5 in world units, so it
        // is normalised on the way.
        Assert.True(s.World.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var any, 100, Layers.AllMask));
        Assert.Equal("near player", any.GameObject.Name);
        Assert.Equal(4.5f, any.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 0, 0), any.Point);
        Assert.Equal(-1f, any.Normal.X, 3);

        // The nearer box is on another layer, so the ray must pass through it rather than stop or
        // give up there.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, out var wall, 100, Layers.Mask("Walls")));
        Assert.Equal("far wall", wall.GameObject.Name);
        Assert.Equal(8.5f, wall.Distance, 3);

        // The side is at 8.5, just out of reach.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 8.4f, Layers.Mask("Walls")));   // too short
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, -3f, Layers.Mask("Walls")));    // negative probe length
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitX, 100, Layers.AllMask));         // wrong way
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 100, Layers.Mask("Shells")));  // nothing on that layer
    }

    /// <summary>
    /// The ray starts at the centre of the hull, which is on a layer the default mask includes, so
    /// it is skipped for containing the start. The hidden box is skipped for its layer instead; it
    /// lies nearer than the wall and would otherwise win.
    /// </summary>
    [Fact]
    public void Ray_from_inside_a_collider_sees_past_it_and_ignore_raycast_layer_is_skipped_by_default()
    {
        using var s = new PhysicsScene();
        s.Tank("own hull", Vector3.Zero);
        s.Wall("hidden", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 2), Layers.IgnoreRaycast);
        s.Wall("wall", new Vector3(6, 0, 0), new Vector3(1, 2, 2));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
    }

    [Fact]
    public void Moved_static_collider_is_seen_at_its_new_place_without_a_step()
    {
        using var s = new PhysicsScene();
        var wall = s.Wall("wall", new Vector3(5, 0, 0), Vector3.One);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10));
        wall.Transform.Position = new Vector3(0, 0, 5);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 10));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10));
    }

    [Fact]
    public void Overlap_into_a_three_slot_buffer_gives_the_three_nearest_of_five_and_filters_by_layer()
    {
        using var s = new PhysicsScene();
        // Out of order on purpose, so that returning the first three made would fail.
        float[] xs = [4f, 1f, 3f, 0.5f, 2f];
        foreach (float x in xs) { s.Wall($"tank{x}", new Vector3(x, 0, 0), new Vector3(0.4f, 0.4f, 0.4f), TestLayers.Players); }
        s.Wall("wall", new Vector3(0.2f, 0, 0), new Vector3(0.4f, 0.4f, 0.4f), TestLayers.Walls);
        var buffer = new Collider[3];

        int n = s.World.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer, Layers.Mask("Players"));

        // The result is the number written to the buffer, not the five that matched.
        Assert.Equal(3, n);
        Assert.Equal(["tank0.5", "tank1", "tank2"], buffer.Select(c => c.GameObject.Name));
        // Five tanks and the wall, as no mask is given.
        Assert.Equal(6, s.World.OverlapSphere(Vector3.Zero, 5f).Length);
        // Near sides are at 0.3 and 0.8 for the first two and 1.8 for the third, so a radius of
        // 1.3 reaches two.
        Assert.Equal(2, s.World.OverlapSphereNonAlloc(Vector3.Zero, 1.3f, buffer, Layers.Mask("Players")));
        Assert.Equal(0, s.World.OverlapSphereNonAlloc(new Vector3(0, 3, 0), 1f, buffer, Layers.AllMask));
    }

    /// <summary>
    /// Turned by 45 degrees, the slab's bounding box reaches about 1.48 from its centre in X and Z,
    /// so the first sphere's centre, 1.2 off in both, is inside it. The slab's surface is still
    /// about 1.6 away, far beyond the radius of 0.3.
    /// </summary>
    [Fact]
    public void Overlap_tests_the_real_shape_not_its_bounding_box()
    {
        using var s = new PhysicsScene();
        var wall = s.Wall("diagonal", new Vector3(3, 0, 0), new Vector3(4, 1, 0.2f));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var buffer = new Collider[2];
        // inside the rotated box's bounding box, well away from the thin diagonal slab
        Assert.Equal(0, s.World.OverlapSphereNonAlloc(new Vector3(4.2f, 0, 1.2f), 0.3f, buffer));
        Assert.Equal(1, s.World.OverlapSphereNonAlloc(new Vector3(3, 0, 0), 0.3f, buffer));
    }

    [Fact]
    public void Unknown_layer_names_fail_loudly()
    {
        // One misspelt name is enough to throw, even beside a valid one; NameToLayer answers -1
        // instead.
        Assert.Throws<ArgumentException>(() => Layers.Mask("Players", "Plyers"));
        Assert.Equal(Layers.MaskOf(8) | Layers.MaskOf(9), Layers.Mask("Players", "Walls"));
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(2));
    }
}
