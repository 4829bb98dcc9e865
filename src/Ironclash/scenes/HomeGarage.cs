using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// The home scene's garage: a lit floor, a camera that frames the three show places in the upper part
/// of the portrait screen, and the six tank models with the battle templates' look (shapes and
/// colours copied from the templates, none of their behaviour).
/// </summary>
public static class HomeGarage
{
    public const string ModelsName = "GarageModels";
    public const string TurretName = "TankTurret";
    private const float PitchDegrees = 28f;
    private const float CameraDistance = 60f;
    private const float OrthographicSize = 15f;
    private const float ReferenceHeight = 960f;
    private static readonly Vector3 ShowCentre = new(14f, 1f, 24.6f);
    private static readonly Color Backdrop = MenuUi.Backdrop;
    private static readonly Color Floor = new(46, 54, 70);
    private static readonly Color Pad = new(255, 176, 46, 90);

    // the models' own facing before staging: turned towards the camera, each a little differently
    private static readonly float[] Yaws = [205f, 160f, 215f, 150f, 200f, 170f];
    private static readonly string[] Names = ["Classic", "Hunter", "Tough", "Redneck", "Shadow", "XT-18"];

    /// <summary>Builds the garage, centred at <paramref name="centreY"/> reference pixels from the top, and hands the six models (tank order) to the screen.</summary>
    public static void Build(Scene scene, UpgradeStat screen, float centreY, GameObject garageArea)
    {
        var cam = BuildCamera(scene, centreY);
        var framing = cam.GameObject.AddComponent<GarageFraming>();
        framing.camera = cam;
        framing.garage = garageArea;
        framing.showCentre = ShowCentre;
        framing.tallPosition = cam.Transform.Position;
        framing.tallSize = cam.OrthographicSize;
        framing.cameraDistance = CameraDistance;
        // only under the show places: below them the menu's own backdrop shows
        var floor = scene.CreateObject("GarageFloor", new Vector3(14f, -0.05f, 28f)).AddComponent<MeshRenderer>();
        floor.Size = new Vector3(24f, 0.1f, 18f);
        floor.Color = Floor;
        var pad = scene.CreateObject("FrontPad", UpgradeStat.FrontPlace + new Vector3(0f, 0.02f, 0f)).AddComponent<MeshRenderer>();
        pad.Shape = MeshShape.Disc;
        pad.Size = new Vector3(5.2f, 0.01f, 5.2f);
        pad.Color = Pad;
        pad.Unlit = true;

        var models = scene.CreateObject(ModelsName);
        var built = new GameObject[TankTemplates.All.Count];
        for (int i = 0; i < built.Length; i++)
        {
            // the scene's own places before staging: all parked, each turned its own way
            var model = models.CreateChild(Names[i], UpgradeStat.ParkedPlace);
            model.Transform.YawDegrees = Yaws[i];
            CopyLook(scene, TankTemplates.All[i], model);
            built[i] = model;
        }
        screen.classic = built[0];
        screen.hunter = built[1];
        screen.tough = built[2];
        screen.redneck = built[3];
        screen.shadow = built[4];
        screen.xt18 = built[5];
    }

    private static Camera BuildCamera(Scene scene, float centreY)
    {
        // how far above the screen's centre the show places appear, in world units on the camera's up axis
        float raise = (ReferenceHeight / 2f - centreY) * 2f * OrthographicSize / ReferenceHeight;
        float pitch = PitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var rotation = Transform.LookRotation(forward, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var target = ShowCentre - up * raise;
        var camObject = scene.CreateObject("Main Camera", target - forward * CameraDistance);
        camObject.Tag = "MainCamera";
        camObject.Transform.Rotation = rotation;
        var cam = camObject.AddComponent<Camera>();
        cam.Aspect = 540f / 960f;
        cam.OrthographicSize = OrthographicSize;
        cam.ClearColor = Backdrop;
        return cam;
    }

    // the template is built on an inactive throwaway root that is never activated, so none of its
    // components wakes; only the renderers under "TankRenderers" are copied, transforms and all
    private static void CopyLook(Scene scene, ObjectTemplate template, GameObject into)
    {
        var source = scene.CreateObject("GarageSource");
        source.SetActive(false);
        template.Build(source);
        var renderers = source.Transform.Find("TankRenderers");
        if (renderers is not null) { CopyTree(renderers, into); }
        source.Destroy();
    }

    private static void CopyTree(Transform from, GameObject to)
    {
        foreach (var child in from.Children)
        {
            var copy = to.CreateChild(child.Name, child.LocalPosition);
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            // the showcase turrets look around by themselves
            if (child.Name == TurretName) { copy.AddComponent<CustomRotateTower>(); }
            if (child.GameObject.GetComponent<MeshRenderer>() is { } r)
            {
                var m = copy.AddComponent<MeshRenderer>();
                m.Shape = r.Shape;
                m.Size = r.Size;
                m.Offset = r.Offset;
                m.Color = r.Color;
                m.Unlit = r.Unlit;
                m.CastBlobShadow = r.CastBlobShadow;
                m.BlobShadowSize = r.BlobShadowSize;
            }
            CopyTree(child, copy);
        }
    }
}
