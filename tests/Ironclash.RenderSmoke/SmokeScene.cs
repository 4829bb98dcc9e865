/*
 * Fills a scene with fixed, hand-placed content so that a short windowed run has something to
 * draw. Program registers Build under the name "Smoke" and loads it once, then saves the last
 * frame and counts the colours in it. Build places the camera, ground, walls, smoke and moving
 * shell itself, and calls Tank, Tree, Rock and Hud for the composite objects; Hud in turn builds
 * on ShotButton and Rect. The class keeps no state. Program needs at least 16 distinct sampled
 * colours and no engine errors, so stripping objects or flattening their colours can fail the run.
 */
using System.Numerics;

namespace Ironclash.RenderSmoke;

/// <summary>A small battle-like scene that exercises every kind of thing the renderer draws.</summary>
public static class SmokeScene
{
    public static void Build(Scene scene)
    {
        // The centre ray falls 45 units at 60 degrees, which carries it 45 / tan 60, about 26
        // units, along +X. Starting at x = -26 it meets the ground near the origin, so position
        // and rotation must change together.
        var camGo = scene.CreateObject("CameraRig", new Vector3(-26, 45, 0));
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 14;
        cam.ClearColor = new Color(58, 84, 52);
        // about 60 degrees down, world +X up the screen
        camGo.Transform.Rotation = Transform.LookRotation(new Vector3(0.5f, -0.866f, 0f), Vector3.UnitY);

        var floor = scene.CreateObject("Floor").AddComponent<MeshRenderer>();
        floor.Shape = MeshShape.Plane;
        floor.Size = new Vector3(60, 1, 60);
        floor.Color = new Color(104, 150, 78);
        for (int i = -3; i <= 3; i++)
        {
            for (int j = -3; j <= 3; j++)
            {
                // Keeps squares with an even i + j, 25 of the 49, as a chequerboard. The bit test
                // also works for negative sums: -3 & 1 is 1, while -3 % 2 would be -1.
                if (((i + j) & 1) != 0) { continue; }
                // The small height keeps the tile from being coplanar with the floor at y = 0,
                // which would flicker; the dirt disc sits higher still, at 0.01. The step of 8
                // equals the tile size, so diagonal neighbours meet at their corners.
                var tile = scene.CreateObject("Tile", new Vector3(i * 8, 0.005f, j * 8)).AddComponent<MeshRenderer>();
                tile.Shape = MeshShape.Plane;
                tile.Size = new Vector3(8, 1, 8);
                tile.Color = new Color(98, 143, 73);
            }
        }
        var dirt = scene.CreateObject("Dirt", new Vector3(4, 0.01f, 6)).AddComponent<MeshRenderer>();
        dirt.Shape = MeshShape.Disc;
        dirt.Size = new Vector3(5, 1, 5);
        dirt.Color = new Color(120, 96, 64);
        dirt.Unlit = true;

        Tank(scene, "Player", new Vector3(-4, 0, -3), 20, new Color(150, 184, 89));
        // The root is kept because the smoke below becomes its child and so follows the tank's
        // transform. Yaw 200 is 180 degrees from the player's 20, so the two tanks face opposite
        // ways.
        var foe = Tank(scene, "Foe", new Vector3(8, 0, 4), 200, new Color(245, 150, 75));

        Tree(scene, new Vector3(2, 0, -9));
        Tree(scene, new Vector3(10, 0, -6));
        Tree(scene, new Vector3(-8, 0, 8));
        Rock(scene, new Vector3(-2, 0, 7), 1.6f);
        Rock(scene, new Vector3(12, 0, 10), 1.1f);
        // The step of 2 skips 0, giving one wall at x = -20 and one at x = 20.
        for (int i = -1; i <= 1; i += 2)
        {
            var wall = scene.CreateObject("Wall", new Vector3(i * 20, 1, 0)).AddComponent<MeshRenderer>();
            wall.Size = new Vector3(1.5f, 2, 40);
            wall.Color = new Color(130, 120, 110);
        }

        var smoke = foe.CreateChild("Smoke", new Vector3(0, 1.5f, 0)).AddComponent<ParticleEmitter>();
        smoke.Rate = 30;
        smoke.Burst = 20;
        smoke.Gravity = -3;
        smoke.SpreadDegrees = 30;
        smoke.LifetimeMin = 0.6f;
        smoke.LifetimeMax = 1.2f;
        smoke.StartColor = new Color(255, 170, 60, 230);
        // Zero alpha at the end of life fades each particle out instead of letting it vanish
        // abruptly.
        smoke.EndColor = new Color(60, 60, 60, 0);
        smoke.StartSize = 1.2f;
        smoke.EndSize = 2.4f;

        var shell = scene.CreateObject("Shell", new Vector3(-1, 1.2f, -1));
        var ball = shell.AddComponent<MeshRenderer>();
        ball.Shape = MeshShape.Sphere;
        ball.Size = new Vector3(0.5f, 0.5f, 0.5f);
        ball.Color = new Color(255, 230, 120);
        ball.Unlit = true;
        var trail = shell.AddComponent<TrailRenderer>();
        trail.Seconds = 1f;
        trail.StartWidth = 0.45f;
        trail.StartColor = new Color(255, 220, 120, 220);
        trail.EndColor = new Color(255, 120, 40, 0);
        // Without movement the trail would have no length. Mover adds velocity times frame time,
        // so after 0.75 s the shell has gone from (-1, -1) to (8, 5) in x and z, close to the foe
        // at (8, 4).
        shell.AddComponent<Mover>().Velocity = new Vector3(12, 0, 8);

        Hud(scene);
    }

    /// <summary>
    /// Parts are children in local coordinates, so the root's position and yaw carry the whole
    /// tank. The name also selects the health value: "Player" gets 0.8, any other name 0.35.
    /// </summary>
    private static GameObject Tank(Scene scene, string name, Vector3 at, float yaw, Color color)
    {
        var root = scene.CreateObject(name, at);
        root.Transform.YawDegrees = yaw;
        var hull = root.AddComponent<MeshRenderer>();
        hull.Size = new Vector3(2.2f, 0.9f, 3f);
        hull.Offset = new Vector3(0, 0.75f, 0);
        hull.Color = color;
        hull.CastBlobShadow = true;
        for (int s = -1; s <= 1; s += 2)
        {
            // A track 0.9 high centred at 0.45 touches the ground. Its inner edge, 1.25 - 0.3 =
            // 0.95, lies inside the hull's half width of 1.1, so no gap shows.
            var track = root.CreateChild("Track", new Vector3(s * 1.25f, 0.45f, 0)).AddComponent<MeshRenderer>();
            track.Size = new Vector3(0.6f, 0.9f, 3.3f);
            track.Color = color.Shade(0.45f);
        }
        // Height 1.2 is the top of the hull: offset 0.75 plus half of 0.9.
        var turret = root.CreateChild("TankTurret", new Vector3(0, 1.2f, -0.1f));
        var dome = turret.AddComponent<MeshRenderer>();
        dome.Shape = MeshShape.Cylinder;
        dome.Size = new Vector3(1.6f, 0.6f, 1.6f);
        dome.Color = color.Shade(1.08f);
        var barrel = turret.CreateChild("Barrel", new Vector3(0, 0.3f, 0.6f)).AddComponent<MeshRenderer>();
        barrel.Shape = MeshShape.Cylinder;
        barrel.Size = new Vector3(0.3f, 1.9f, 0.3f);
        barrel.Color = color.Shade(0.6f);
        // The cylinder's length runs along Y; a quarter turn about X lays it along the turret's
        // +Z. The rotation is local, so the barrel still follows the tank's yaw.
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        var bar = root.CreateChild("HealthBar", new Vector3(0, 3.6f, 0));
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ScaleWithZoom = false;
        bar.AddComponent<UiRect>().Size = new Vector2(72, 12);
        var slider = bar.AddComponent<Slider>();
        slider.Value = name == "Player" ? 0.8f : 0.35f;
        // Reads the value just set, so this must come after it. At 0.8 the blend from red to green
        // gives about (118, 180, 74).
        slider.FillColor = Color.Lerp(new Color(230, 60, 50), new Color(90, 210, 80), slider.Value);
        return root;
    }

    private static void Tree(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Tree", at);
        var trunk = root.AddComponent<MeshRenderer>();
        trunk.Shape = MeshShape.Cylinder;
        trunk.Size = new Vector3(0.5f, 1.4f, 0.5f);
        trunk.Color = new Color(110, 78, 50);
        trunk.BlobShadowSize = 3f;
        trunk.CastBlobShadow = true;
        for (int k = 0; k < 2; k++)
        {
            // The second cone starts 1.1 higher while each is 1.8 tall, so they overlap by 0.7; it
            // is also narrower, 1.9 against 2.6.
            var cone = root.CreateChild("Leaves", new Vector3(0, 1.1f + k * 1.1f, 0)).AddComponent<MeshRenderer>();
            cone.Shape = MeshShape.Cone;
            cone.Size = new Vector3(2.6f - k * 0.7f, 1.8f, 0);
            cone.Color = new Color(50, (byte)(120 + k * 15), 60);
        }
    }

    private static void Rock(Scene scene, Vector3 at, float size)
    {
        var rock = scene.CreateObject("Rock", at).AddComponent<MeshRenderer>();
        rock.Size = new Vector3(size * 1.4f, size * 0.7f, size);
        // The centre is at 0.3 of the size but half the height is 0.35, so the rock sinks slightly
        // into the ground, 0.08 for size 1.6.
        rock.Offset = new Vector3(0, size * 0.3f, 0);
        rock.Color = new Color(140, 140, 132);
        // Yaw comes from the size, so the two rocks stand at different angles: 48 and 33 degrees.
        rock.Transform.YawDegrees = 30 * size;
        rock.CastBlobShadow = true;
    }

    private static void Hud(Scene scene)
    {
        var canvas = scene.CreateObject("TopMenuCanvas").AddComponent<Canvas>();
        var root = canvas.GameObject;

        var caption = Rect(root, "Caption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 64));
        var panel = caption.AddComponent<Image>();
        panel.Color = new Color(16, 20, 28, 180);
        panel.Roundness = 0.5f;
        var title = Rect(caption, "Text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 56)).AddComponent<Text>();
        // Mixes Cyrillic and Latin letters, so the font needs glyphs for both.
        title.Value = "РАУНД 1 — Round 1";
        title.FontSize = 30;

        var coins = Rect(root, "Coins", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 100), new Vector2(128, 44));
        coins.AddComponent<Image>().Color = new Color(16, 20, 28, 180);
        var coinIcon = Rect(coins, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(36, 36)).AddComponent<Image>();
        coinIcon.Shape = ImageShape.None;
        coinIcon.Icon = "coin";
        var coinText = Rect(coins, "Value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(80, 40)).AddComponent<Text>();
        coinText.Value = "1250";
        coinText.FontSize = 24;
        coinText.Align = TextAlign.Right;

        // Offsets step by 78 for buttons 72 wide, leaving gaps of 6. The row ends 108 from the
        // edge and the larger ultimate button starts at 124, clear of it.
        ShotButton(root, "PreciseShot", "precise", "Q", new Vector2(-196, -36), 1f);
        ShotButton(root, "RapidShot", "rapid", "W", new Vector2(-118, -36), 0.4f);
        ShotButton(root, "BurstShot", "burst", "E", new Vector2(-40, -36), 1f).Interactable = false;
        var ult = ShotButton(root, "UltimateShot", "ultimate", "R", new Vector2(-86, -124), 1f, 96);
        // The null-forgiving mark holds because ShotButton adds an Image to every button; this
        // replaces the dark colour set there.
        ult.GetComponent<Image>()!.Color = new Color(255, 176, 46);
    }

    private static Button ShotButton(GameObject parent, string name, string icon, string key, Vector2 offset, float ready, float size = 72)
    {
        var go = Rect(parent, name, new Vector2(1, 1), new Vector2(1, 1), offset, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = new Color(38, 44, 58, 220);
        img.Outline = 3;
        img.OutlineColor = new Color(255, 255, 255, 90);
        img.Icon = icon;
        var b = go.AddComponent<Button>();
        b.Shortcut = key;
        // A ready share of 0.4 covers 0.6 of the circle; at 1 no overlay or countdown is created.
        if (ready < 1f)
        {
            var cool = Rect(go, "Cooldown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)).AddComponent<Image>();
            cool.Shape = ImageShape.Circle;
            cool.Fill = ImageFill.Radial;
            cool.FillAmount = 1f - ready;
            cool.Color = new Color(0, 0, 0, 150);
            // Keeps the overlay, which covers the whole button, from taking pointer hits meant for
            // it.
            cool.RaycastTarget = false;
            var secs = Rect(go, "Seconds", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)).AddComponent<Text>();
            img.IconColor = new Color(255, 255, 255, 70);
            secs.Value = "15";
            secs.FontSize = 26;
        }
        return b;
    }

    /// <summary>
    /// Callers pass the same point as anchor and pivot, so the offset is the distance from that
    /// point of the parent to the same point of the child: positive moves inward from an edge at 0,
    /// negative from an edge at 1.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.Offset = offset;
        r.Size = size;
        return go;
    }
}
