/*
 * Sets up a small scene for trying out LightControl and CinematicCamera. Build places simple
 * shapes on a floor, hangs a light with its bulb in the middle, aims a tilted camera at the origin
 * and picks the replacement shader from the store. The caption is written last because it names
 * the shader that was actually chosen. Shape is the helper behind the plain props, while the lamp
 * is put together by hand since it needs more components.
 */
using System.Numerics;
using Ironclash.Tools;

namespace Ironclash.Scenes;

/// <summary>
/// DEVELOPER screen "tools_demo" (not part of the game's navigation): a dim yard under a flickering
/// lamp (<see cref="LightControl"/>), and a camera that renders itself once with a replacement shader
/// when the scene opens (<see cref="CinematicCamera"/>; store key "cinematic-shader": normals, depth or
/// flat, default normals) into the data dir's screenshots folder. F12 takes screenshots as everywhere.
/// </summary>
public static class ToolsDemoScene
{
    public const string Name = "tools_demo";
    public const int BuildIndex = 97;
    public const string ShaderKey = "cinematic-shader";

    public static void Build(Scene scene)
    {
        // The returned profile is not needed here; the call is made only for what it sets up.
        ProcessObjects.Ensure(scene.Engine);
        var world = scene.CreateObject("Yard");
        // Positions are centres, so a prop stands on the floor when its y is half its height:
        // Crate1 is 2.5 high and sits at 1.25. The turret, 1 high at 1.9, starts at 1.4, the top
        // of the hull.
        Shape(world, "Floor", MeshShape.Plane, new Vector3(40f, 0f, 40f), Vector3.Zero, new Color(70, 92, 64));
        Shape(world, "Crate1", MeshShape.Box, new Vector3(2.5f, 2.5f, 2.5f), new Vector3(4f, 1.25f, -3f), new Color(150, 120, 84));
        Shape(world, "Crate2", MeshShape.Box, new Vector3(2f, 2f, 2f), new Vector3(-5f, 1f, 4f), new Color(150, 120, 84));
        Shape(world, "Barrel", MeshShape.Cylinder, new Vector3(1.6f, 2.2f, 1.6f), new Vector3(-3f, 1.1f, -5f), new Color(170, 60, 48));
        Shape(world, "Hull", MeshShape.Box, new Vector3(4f, 1.4f, 2.8f), new Vector3(2f, 0.7f, 5f), new Color(124, 160, 70));
        Shape(world, "Turret", MeshShape.Cylinder, new Vector3(2f, 1f, 2f), new Vector3(2f, 1.9f, 5f), new Color(140, 176, 84));
        Shape(world, "Rock", MeshShape.Sphere, new Vector3(3f, 2f, 3f), new Vector3(7f, 0.6f, 3f), new Color(120, 120, 128));

        // the lamp: a bulb drawn unlit and the light that flickers
        var lamp = world.CreateChild("Lamp", new Vector3(0f, 2.2f, 0f));
        var bulb = lamp.AddComponent<MeshRenderer>();
        bulb.Shape = MeshShape.Sphere;
        bulb.Size = new Vector3(0.7f, 0.7f, 0.7f);
        bulb.Color = new Color(255, 226, 150);
        // Unlit keeps the bulb in its own colour while the light beside it flickers.
        bulb.Unlit = true;
        var light = lamp.AddComponent<Light>();
        light.Range = 11f;
        lamp.AddComponent<LightControl>();

        float pitch = 60f * MathF.PI / 180f;
        // At 60 degrees this is about (0.5, -0.87, 0): down and towards +X, already of length 1.
        var forward = new Vector3(MathF.Cos(pitch), -MathF.Sin(pitch), 0f);
        // Stepping back 60 along the view direction puts the camera near (-30, 52, 0) with the
        // origin in the centre of the view.
        var camObject = scene.CreateObject("Main Camera", -forward * 60f);
        camObject.Transform.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        camObject.Tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 13f;
        cam.ClearColor = new Color(30, 36, 30);
        var cinematic = camObject.AddComponent<CinematicCamera>();
        cinematic.cam = cam;
        string shader = scene.Engine.Store.GetString(ShaderKey, "normals");
        // TryParse also accepts numbers that match no member, so IsDefined is checked as well.
        // "DEPTH" works in any case, while an unknown word or a number such as 999 falls back to
        // Normals.
        cinematic.replacementShader = Enum.TryParse<ShaderReplacement>(shader, ignoreCase: true, out var r) && Enum.IsDefined(r) ? r : ShaderReplacement.Normals;

        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        SceneUi.Label(canvas, "Title", "TOOLS", new Vector2(0.5f, 0f), new Vector2(500f, 60f), 40f, new Vector2(0f, 40f));
        // Shows the parsed value, not the stored string, so a bad setting reads as "normals" here.
        SceneUi.Label(canvas, "Note", "Developer screen: a flickering lamp; this view rendered once with the "
            + $"{cinematic.replacementShader.ToString().ToLowerInvariant()} shader into screenshots/; F12 takes a screenshot",
            new Vector2(0.5f, 1f), new Vector2(500f, 90f), 18f, new Vector2(0f, -30f)).Color = new Color(200, 208, 220);
    }

    /// <summary>
    /// The position is relative to the parent; the yard itself is created without an offset.
    /// </summary>
    private static void Shape(GameObject parent, string name, MeshShape shape, Vector3 size, Vector3 at, Color color)
    {
        var go = parent.CreateChild(name, at);
        var m = go.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        m.Color = color;
    }
}
