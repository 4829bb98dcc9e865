/*
 * Turns an ArenaLayout into a tree of game objects: a floor, four capped walls and the obstacles,
 * then a navigation surface on the root. Build drives it, and Place picks the shapes for one
 * obstacle by its kind. Mesh adds what is seen and Solid adds what blocks, so a shape and its
 * collider are sized separately and must be kept in step by hand. Ground level is y = 0 and the
 * field is centred on the origin. OuterBox repeats the wall and cap sums without building
 * anything, so a change to Wall's sizes must be made there too.
 */
using System.Numerics;
using Ironclash.Combat;
using Ironclash.Tank;

namespace Ironclash.Scenes;

/// <summary>Builds an arena's floor, framing walls and obstacles from simple lit shapes.</summary>
public static class ArenaBuilder
{
    private const float WallHeight = 2.4f;
    /// <summary>
    /// Walls stand wholly outside the field: their inner faces lie at HalfX and HalfZ, so
    /// thickening them takes no room from play.
    /// </summary>
    private const float WallThickness = 1.6f;
    /// <summary>The wall's cap stands out this far on every side and is this thick.</summary>
    private const float CapOverhang = 0.1f;
    private const float CapThickness = 0.25f;

    private static readonly Color GrassA = new(104, 160, 74);
    private static readonly Color GrassB = new(96, 150, 68);
    private static readonly Color SandA = new(226, 196, 140);
    private static readonly Color SandB = new(218, 188, 132);
    private static readonly Color ForestWall = new(112, 98, 84);
    private static readonly Color DesertWall = new(186, 146, 96);
    private static readonly Color Sandstone = new(208, 170, 112);

    public static GameObject Build(Scene scene, ArenaLayout layout)
    {
        var arena = scene.CreateObject("Arena");
        Floor(arena, layout);
        Walls(arena, layout);
        var obstacles = arena.CreateChild("Obstacles");
        // The running index reaches Place as a seed for tints and for the gaps in ruin walls, so
        // reordering a layout's obstacles changes how they look. The same layout comes out the
        // same each time.
        int n = 0;
        foreach (var o in layout.Obstacles) { Place(obstacles, o, n++); }

        var surface = arena.AddComponent<NavMeshSurface>();
        // The surface covers the field without the wall strip around it. Its mask holds the Walls
        // layer, which Solid gives by default, so an obstacle that skips Solid is not put on that
        // layer here.
        surface.Min = new Vector3(-layout.HalfX, 0f, -layout.HalfZ);
        surface.Max = new Vector3(layout.HalfX, 0f, layout.HalfZ);
        surface.AgentRadius = TankDrivingRig.AgentRadius;
        surface.ObstacleMask = Layers.MaskOf(GameLayers.Walls);
        return arena;
    }

    /// <summary>The box that holds the floor and the walls with their caps, in world units: what a view must show of the arena.</summary>
    public static (Vector3 Min, Vector3 Max) OuterBox(ArenaLayout layout)
    {
        // Full thickness plus the cap's overhang: a HalfX of 30 gives 30 + 1.6 + 0.1 = 31.7.
        float hx = layout.HalfX + WallThickness + CapOverhang, hz = layout.HalfZ + WallThickness + CapOverhang;
        // The top is the cap's upper face, 2.4 + 0.12 + 0.125 = 2.645. The 0.12 must match the
        // cap's lift in Wall.
        return (new Vector3(-hx, 0f, -hz), new Vector3(hx, WallHeight + 0.12f + CapThickness / 2f, hz));
    }

    private static void Floor(GameObject arena, ArenaLayout layout)
    {
        var floor = arena.CreateChild("Floor");
        var baseMesh = floor.AddComponent<MeshRenderer>();
        baseMesh.Shape = MeshShape.Plane;
        // The visible plane runs on under the walls to their outer faces, so no gap shows at their
        // feet; a 60 by 34 field gets a 63.2 by 37.2 plane.
        baseMesh.Size = new Vector3(layout.HalfX * 2f + WallThickness * 2f, 0f, layout.HalfZ * 2f + WallThickness * 2f);
        baseMesh.Color = layout.Theme == ArenaTheme.Forest ? GrassA : SandA;
        // The collider is 0.2 thick and centred at -0.1, which puts its top exactly at y = 0. It
        // goes on the Ground layer to stay out of the navigation mask.
        Solid(floor, new Vector3(layout.HalfX * 2f, 0.2f, layout.HalfZ * 2f), new Vector3(0f, -0.1f, 0f), GameLayers.Ground);

        // a subtle checker over the base colour, so movement reads on the ground: one mesh, each pixel drawn once
        baseMesh.CheckerTile = layout.HalfX > 40f ? 10f : 6f;
        baseMesh.CheckerColor = layout.Theme == ArenaTheme.Forest ? GrassB : SandB;
        // The checker stops at the field's edge, although the plane reaches further.
        baseMesh.CheckerHalfExtent = new Vector2(layout.HalfX, layout.HalfZ);
    }

    private static void Walls(GameObject arena, ArenaLayout layout)
    {
        var walls = arena.CreateChild("Walls");
        var colour = layout.Theme == ArenaTheme.Forest ? ForestWall : DesertWall;
        // Wall centres sit half a thickness beyond the field's edge, which leaves the inner faces
        // on the edge itself.
        float hx = layout.HalfX + WallThickness / 2f, hz = layout.HalfZ + WallThickness / 2f;
        // lengthX already includes both corners while lengthZ is the bare field, so the two walls
        // that run along z add the thickness themselves. Both pairs fill the corners and overlap
        // there.
        float lengthX = layout.HalfX * 2f + WallThickness * 2f, lengthZ = layout.HalfZ * 2f;
        // Top and bottom follow the screen, where x runs upward, so these two stand at the ends of
        // the x axis.
        Wall(walls, "WallTop", new Vector3(hx, 0f, 0f), new Vector3(WallThickness, WallHeight, lengthZ + WallThickness * 2f), colour);
        Wall(walls, "WallBottom", new Vector3(-hx, 0f, 0f), new Vector3(WallThickness, WallHeight, lengthZ + WallThickness * 2f), colour);
        Wall(walls, "WallLeft", new Vector3(0f, 0f, hz), new Vector3(lengthX, WallHeight, WallThickness), colour);
        Wall(walls, "WallRight", new Vector3(0f, 0f, -hz), new Vector3(lengthX, WallHeight, WallThickness), colour);
    }

    private static void Wall(GameObject parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var go = parent.CreateChild(name, at);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Size = size;
        mesh.Offset = new Vector3(0f, size.Y / 2f, 0f);
        mesh.Color = colour;
        var cap = go.CreateChild("Cap").AddComponent<MeshRenderer>();
        cap.Size = new Vector3(size.X + CapOverhang * 2f, CapThickness, size.Z + CapOverhang * 2f);
        // The cap is centred 0.12 above the wall's top and is 0.25 thick, so it sinks 0.005 into
        // the wall and leaves no slit between them.
        cap.Offset = new Vector3(0f, size.Y + 0.12f, 0f);
        cap.Color = colour.Shade(1.15f);
        Solid(go, size, new Vector3(0f, size.Y / 2f, 0f));
    }

    private static void Place(GameObject parent, Obstacle o, int n)
    {
        var go = parent.CreateChild(o.Kind.ToString(), new Vector3(o.X, 0f, o.Z));
        go.Transform.YawDegrees = o.Yaw;
        // Scales a shape's parts, offsets and collider together, so they stay aligned at any size.
        float s = o.Size;
        // There is no default case: a kind not listed here would give an empty object with no mesh
        // or collider.
        switch (o.Kind)
        {
            case ObstacleKind.Tree:
                Mesh(go, MeshShape.Cylinder, new Vector3(0.6f * s, 1.6f * s, 0.6f * s), Vector3.Zero, new Color(110, 78, 50));
                // Both crowns pass the same n and so shift by the same factor. Vary gives 0.92 to
                // 1.08; for n = 3, 111 % 17 is 9, which makes 1.01.
                Mesh(go, MeshShape.Cone, new Vector3(3.0f * s, 2.4f * s, 3.0f * s), new Vector3(0f, 1.2f * s, 0f), Vary(new Color(52, 112, 58), n));
                Mesh(go, MeshShape.Cone, new Vector3(2.2f * s, 2.0f * s, 2.2f * s), new Vector3(0f, 2.5f * s, 0f), Vary(new Color(64, 132, 66), n));
                // The collider is wider than the trunk but much narrower than the 3.0 crown, so
                // tanks can pass under the outer foliage.
                Solid(go, new Vector3(1.2f * s, 3f * s, 1.2f * s), new Vector3(0f, 1.5f * s, 0f));
                break;
            case ObstacleKind.Rock:
                Mesh(go, MeshShape.Box, new Vector3(2.0f * s, 1.1f * s, 1.6f * s), new Vector3(0f, 0.55f * s, 0f), Vary(new Color(132, 134, 138), n));
                // The chip needs its own object because it is turned 35 degrees against the main
                // block. The collider below is sized to the main block alone.
                var chip = go.CreateChild("Chip", new Vector3(0.7f * s, 0f, 0.5f * s));
                chip.Transform.YawDegrees = 35f;
                Mesh(chip, MeshShape.Box, new Vector3(1.0f * s, 0.6f * s, 0.8f * s), new Vector3(0f, 0.3f * s, 0f), new Color(118, 120, 126));
                Solid(go, new Vector3(2.0f * s, 1.1f * s, 1.6f * s), new Vector3(0f, 0.55f * s, 0f));
                break;
            case ObstacleKind.Dirt:
                go.Name = "DirtPatch";
                // The discs lie at 0.012 and 0.016, just above the ground and each other, so the
                // surfaces do not flicker. These heights are not scaled by s.
                var disc = Mesh(go, MeshShape.Disc, new Vector3(5f * s, 0.01f, 4.2f * s), new Vector3(0f, 0.012f, 0f), new Color(112, 86, 56));
                disc.Unlit = true;
                Mesh(go, MeshShape.Disc, new Vector3(3.2f * s, 0.01f, 2.6f * s), new Vector3(0.4f * s, 0.016f, 0.3f * s), new Color(98, 74, 48)).Unlit = true;
                // Dirt bypasses Solid: its box is a trigger, which reports overlap without
                // blocking, and the object is not moved to the Walls layer. The box is a little
                // smaller than the larger disc.
                var patch = go.AddComponent<BoxCollider>();
                patch.IsTrigger = true;
                patch.Size = new Vector3(4.4f * s, 1f, 3.6f * s);
                patch.Center = new Vector3(0f, 0.5f, 0f);
                go.AddComponent<Dirt>();
                break;
            case ObstacleKind.SandBlock:
                Mesh(go, MeshShape.Box, new Vector3(2.6f * s, 1.7f * s, 2.6f * s), new Vector3(0f, 0.85f * s, 0f), Vary(Sandstone, n));
                Mesh(go, MeshShape.Box, new Vector3(1.6f * s, 0.7f * s, 1.4f * s), new Vector3(0.2f * s, 1.7f * s + 0.35f * s, -0.3f * s), Sandstone.Shade(1.06f));
                // One box covers both blocks, 1.7 + 0.7 = 2.4 high, at the lower block's full
                // width.
                Solid(go, new Vector3(2.6f * s, 2.4f * s, 2.6f * s), new Vector3(0f, 1.2f * s, 0f));
                break;
            case ObstacleKind.RuinWall:
                // a broken run of blocks along the local z axis
                float[] heights = [2.2f, 1.6f, 2.0f, 0.9f, 1.4f];
                float segment = 1.5f * s;
                // Centres the run on the object: at s = 1 the five blocks sit at z = -3, -1.5, 0,
                // 1.5 and 3.
                float start = -segment * (heights.Length - 1) / 2f;
                for (int i = 0; i < heights.Length; i++)
                {
                    // Leaves gaps that depend on the index: n = 0 drops block 3, while n = 3 drops
                    // blocks 0 and 4.
                    if ((i + n) % 4 == 3) { continue; }
                    Mesh(go, MeshShape.Box, new Vector3(0.9f * s, heights[i] * s, segment * 0.98f), new Vector3(0f, heights[i] * s / 2f, start + i * segment), Vary(new Color(182, 140, 92), n + i));
                }
                Mesh(go, MeshShape.Box, new Vector3(0.8f * s, 0.4f * s, 0.8f * s), new Vector3(1.2f * s, 0.2f * s, start + segment), new Color(170, 130, 86));
                // A single box spans the whole run at the tallest block's height, so the gaps are
                // visual and still block.
                Solid(go, new Vector3(0.9f * s, 2.2f * s, segment * heights.Length), new Vector3(0f, 1.1f * s, 0f));
                break;
            case ObstacleKind.Bush:
                // A bush gets no collider, so it neither stops a tank nor counts as an obstacle
                // for paths.
                var dry = new Color(150, 138, 78);
                Mesh(go, MeshShape.Sphere, new Vector3(1.1f * s, 0.9f * s, 1.1f * s), new Vector3(0f, 0.4f * s, 0f), Vary(dry, n));
                Mesh(go, MeshShape.Sphere, new Vector3(0.8f * s, 0.7f * s, 0.8f * s), new Vector3(0.5f * s, 0.3f * s, 0.4f * s), dry.Shade(0.9f));
                Mesh(go, MeshShape.Sphere, new Vector3(0.7f * s, 0.6f * s, 0.7f * s), new Vector3(-0.4f * s, 0.28f * s, -0.3f * s), dry.Shade(1.08f));
                break;
        }
    }

    private static MeshRenderer Mesh(GameObject go, MeshShape shape, Vector3 size, Vector3 offset, Color colour)
    {
        // one renderer per object: extra parts go on children
        var host = go.GetComponent<MeshRenderer>() is null ? go : go.CreateChild("Part");
        var mesh = host.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Offset = offset;
        mesh.Color = colour;
        return mesh;
    }

    /// <summary>Small per-obstacle shade changes so repeated shapes do not look stamped.</summary>
    private static Color Vary(Color c, int n) => c.Shade(0.92f + (n * 37 % 17) / 100f);

    /// <summary>
    /// Marks a static solid of the given size. Physics colliders are not in this build yet: the shape
    /// is kept here so the collider goes on in one place once the physics layer lands.
    /// </summary>
    // walls and obstacles block the tanks' paths and the bots' wall probes; the floor is only ground
    private static void Solid(GameObject go, Vector3 size, Vector3 centre, int layer = GameLayers.Walls)
    {
        // The layer decides who notices the box: Walls is what the navigation surface masks for,
        // and the floor passes Ground instead.
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }
}
