using System.Numerics;
using Ironclash.Combat;
using Ironclash.Tank;

namespace Ironclash.Scenes;

/// <summary>
/// The six tank models as toy tanks of simple shapes. Every template carries the driving, health and
/// firing components, the body and the navigation agent on the root, the aiming component on the
/// turret, a "DamageText" child and a world-space bar canvas; the root is tagged "Player" on the
/// tanks' layer. <see cref="Assemble"/> builds one and hands its parts to the combat and driving rigs.
/// </summary>
public static class TankTemplates
{
    private const float HullBase = 0.25f;
    private const float TankMass = 20f;

    private sealed record Shape(Vector3 Hull, float TurretDiameter, float BarrelLength, float BarrelWidth);

    // in tank-number order
    private static readonly Shape[] Shapes =
    [
        new(new Vector3(2.2f, 0.8f, 3.0f), 1.5f, 1.9f, 0.28f),
        new(new Vector3(2.0f, 0.7f, 3.2f), 1.3f, 2.5f, 0.22f),
        new(new Vector3(2.6f, 1.0f, 3.2f), 1.8f, 1.7f, 0.36f),
        new(new Vector3(2.3f, 0.9f, 3.1f), 1.6f, 1.6f, 0.45f),
        new(new Vector3(2.1f, 0.6f, 3.3f), 1.4f, 2.2f, 0.24f),
        new(new Vector3(2.4f, 0.8f, 3.4f), 1.6f, 2.3f, 0.3f),
    ];

    public static readonly ObjectTemplate Classic = Make(TankModels.Classic);
    public static readonly ObjectTemplate Hunter = Make(TankModels.Hunter);
    public static readonly ObjectTemplate Tough = Make(TankModels.Tough);
    public static readonly ObjectTemplate Redneck = Make(TankModels.Redneck);
    public static readonly ObjectTemplate Shadow = Make(TankModels.Shadow);
    public static readonly ObjectTemplate Xt18 = Make(TankModels.Xt18);

    /// <summary>In tank-number order: entry n-1 is tank number n.</summary>
    public static IReadOnlyList<ObjectTemplate> All { get; } = [Classic, Hunter, Tough, Redneck, Shadow, Xt18];

    private static ObjectTemplate Make(int model) => new(TankModels.ObjectName(model), root => Assemble(root, model));

    /// <summary>Builds tank model <paramref name="model"/> into a fresh, inactive root and wires it.</summary>
    public static TankParts Assemble(GameObject root, int model)
    {
        var m = Shapes[model - 1];
        var colour = TankModels.ColourOf(model)!.Value;
        root.Tag = "Player";
        root.Layer = GameLayers.Players;
        var movement = root.AddComponent<TankMovement>();
        var health = root.AddComponent<TankHealth>();
        var shooting = root.AddComponent<TankShooting>();

        var dark = colour.Shade(0.55f);
        var renderers = root.CreateChild("TankRenderers");

        var shadow = renderers.CreateChild("BlobShadow", new Vector3(0f, 0.02f, 0f)).AddComponent<MeshRenderer>();
        shadow.Shape = MeshShape.Disc;
        shadow.Size = new Vector3(m.Hull.Z * 1.25f, 0.01f, m.Hull.Z * 1.25f);
        shadow.Color = new Color(0, 0, 0, 90);
        shadow.Unlit = true;

        float trackWidth = 0.5f;
        float trackHeight = m.Hull.Y * 0.75f;
        GameObject Track(string name, float side)
        {
            var track = renderers.CreateChild(name, new Vector3(side * (m.Hull.X / 2f + trackWidth / 2f - 0.05f), trackHeight / 2f, 0f));
            var mesh = track.AddComponent<MeshRenderer>();
            mesh.Size = new Vector3(trackWidth, trackHeight, m.Hull.Z * 1.05f);
            mesh.Color = dark;
            return track;
        }
        var leftTrack = Track("LeftTrack", 1f);
        var rightTrack = Track("RightTrack", -1f);

        var hull = renderers.CreateChild("Hull", new Vector3(0f, HullBase + m.Hull.Y / 2f, 0f)).AddComponent<MeshRenderer>();
        hull.Size = m.Hull;
        hull.Color = colour;

        var turret = renderers.CreateChild("TankTurret", new Vector3(0f, HullBase + m.Hull.Y, -0.1f));
        var aim = turret.AddComponent<TankTurretRotation>();
        var dome = turret.AddComponent<MeshRenderer>();
        dome.Shape = MeshShape.Cylinder;
        dome.Size = new Vector3(m.TurretDiameter, 0.55f, m.TurretDiameter);
        dome.Color = colour.Shade(1.08f);

        // the barrel cylinder lies along the turret's forward
        var barrel = turret.CreateChild("Barrel", new Vector3(0f, 0.3f, m.TurretDiameter * 0.35f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var tube = barrel.AddComponent<MeshRenderer>();
        tube.Shape = MeshShape.Cylinder;
        tube.Size = new Vector3(m.BarrelWidth, m.BarrelLength, m.BarrelWidth);
        tube.Color = dark;
        var muzzle = turret.CreateChild("FireTransform", new Vector3(0f, 0.3f, m.TurretDiameter * 0.35f + m.BarrelLength));

        var bars = BuildBars(root);

        var damage = root.CreateChild("DamageText", new Vector3(0f, 3f, 0f));
        var rect = damage.AddComponent<UiRect>();
        rect.Size = new Vector2(120f, 40f);
        var text = damage.AddComponent<Text>();
        text.FontSize = 30f;
        text.Color = Color.White;
        // white and yellow numbers read on sand and snow alike with a dark rim
        text.Outline = 2f;

        // shells strike the tank's body: one box over hull and turret, so a shot aimed 0.4 above the turret lands
        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.Upright;
        body.Mass = TankMass;
        float top = turret.Transform.LocalPosition.Y + 0.9f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(m.Hull.X + 0.8f, top, m.Hull.Z);
        box.Center = new Vector3(0f, top / 2f, 0f);
        var agent = root.AddComponent<NavMeshAgent>();

        var parts = new TankParts(root, model, colour, movement, health, shooting, body, agent, renderers, hull, leftTrack, rightTrack,
            turret, aim, muzzle.Transform, bars.Health, bars.Rapid, bars.Aim, bars.Ultimate, damage);
        TankCombatRig.Build(parts);
        TankDrivingRig.Build(parts);
        return parts;
    }

    /// <summary>Reference pixels of the bar block above each tank at campaign zoom.</summary>
    private static readonly Vector2 BarBlock = new(56f, 22f);
    /// <summary>
    /// Reference pixels per world unit of the bar block: its 52-pixel bar spans about a hull's width (4.3 units),
    /// so in the zoomed-out raid the bars shrink with the tanks instead of overlapping in clusters.
    /// </summary>
    public const float BarPixelsPerUnit = 12f;
    /// <summary>The bars shrink with the zoom to no less than this part of their campaign size, and never grow past it.</summary>
    public static readonly Vector2 BarScaleLimits = new(0.45f, 1f);

    private static (Slider Health, GameObject Rapid, GameObject Aim, GameObject Ultimate) BuildBars(GameObject root)
    {
        var canvasObject = root.CreateChild("BarCanvas", new Vector3(0f, 2.4f, 0f));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceWidth = BarBlock.X;
        canvas.ReferenceHeight = BarBlock.Y;
        // the bars follow the zoom, within limits: unbounded they were a hairline in the zoomed-out raid,
        // at a fixed size they were wider than the tanks there
        canvas.ScaleWithZoom = true;
        canvas.PixelsPerUnit = BarPixelsPerUnit;
        canvas.ZoomScaleLimits = BarScaleLimits;
        // the block's bottom sits a little above the turret, so the bars never cover the tank
        var block = canvasObject.AddComponent<UiRect>();
        block.Size = BarBlock;
        block.Pivot = new Vector2(0.5f, 1f);
        block.Offset = new Vector2(0f, -6f);

        var health = Bar(canvasObject, "HealthSlider", 0f, 9f, Color.Green, active: true);
        var rapid = Bar(canvasObject, "RapidSlider", 11f, 3f, new Color(255, 200, 60), active: false);
        var aim = Bar(canvasObject, "AimSlider", 15f, 3f, new Color(120, 200, 255), active: false);
        var ultimate = Bar(canvasObject, "UltimateSlider", 19f, 3f, new Color(200, 120, 255), active: false);
        return (health.GetComponent<Slider>()!, rapid, aim, ultimate);
    }

    private static GameObject Bar(GameObject canvas, string name, float y, float height, Color fill, bool active)
    {
        var go = canvas.CreateChild(name);
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Offset = new Vector2(0f, y);
        rect.Size = new Vector2(BarBlock.X - 4f, height);
        var slider = go.AddComponent<Slider>();
        slider.Value = 1f;
        slider.FillColor = fill;
        slider.BackgroundColor = new Color(20, 20, 24, 190);
        slider.OutlineColor = new Color(10, 10, 14, 230);
        go.SetActive(active);
        return go;
    }
}
