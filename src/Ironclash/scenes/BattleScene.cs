using System.Numerics;
using Ironclash.Battle;

namespace Ironclash.Scenes;

/// <summary>Builds a battle scene from its layout: arena, spawn points, camera rig, HUD and the wired GameManager.</summary>
public static class BattleScene
{
    /// <summary>Camera pitch below the horizon: steep, so hulls still show their sides.</summary>
    public const float CameraPitchDegrees = 60f;
    private const float CameraDistance = 80f;

    public static GameManager Build(Scene scene, ArenaLayout layout)
    {
        ProcessObjects.Ensure(scene.Engine);
        ArenaBuilder.Build(scene, layout);
        var rig = CameraRig(scene, layout);

        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.m_StartDelay = layout.StartDelay;
        gm.m_EndDelay = 3f;
        gm.m_CameraControl = rig;
        gm.m_TankTemplates = [.. TankTemplates.All];
        // the campaign bot for bot kind b is tank model b
        gm.m_TankTemplatesArenaOrder = [.. TankTemplates.All];
        gm.m_TankTemplate = TankTemplates.Classic;
        gm.m_ToughTemplate = TankTemplates.Tough;
        gm.m_RedneckTemplate = TankTemplates.Redneck;
        gm.m_ShadowTemplate = TankTemplates.Shadow;
        gm.m_xt18Template = TankTemplates.Xt18;

        gm.m_Tanks = RosterSlots(scene, layout);

        BattleHud.Build(scene, gm, layout.Landscape);
        gmObject.AddComponent<BattleStateLines>().game = gm;
        var markers = gmObject.AddComponent<PlayerMarkers>();
        markers.game = gm;
        markers.accent = SceneUi.Accent;
        markers.firstStick = BattleHud.FirstStickColour;
        markers.secondStick = BattleHud.SecondStickColour;
        PauseCard.Build(scene, gm, layout.Landscape);
        return gm;
    }

    /// <summary>The orthographic camera on its rig, framing the arena; the tutorial uses it too.</summary>
    /// <summary>The layout's spawn points under one "SpawnPoints" object and a roster slot on each.</summary>
    public static TankManager[] RosterSlots(Scene scene, ArenaLayout layout)
    {
        var spawns = scene.CreateObject("SpawnPoints");
        var slots = new TankManager[layout.Spawns.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = layout.Spawns[i];
            var point = spawns.CreateChild("SpawnPoint" + (i + 1), new Vector3(s.X, 0f, s.Z));
            point.Transform.YawDegrees = s.Yaw;
            slots[i] = new TankManager { m_SpawnPoint = point.Transform, m_TankIndex = s.TankIndex };
        }
        return slots;
    }

    public static CameraControl CameraRig(Scene scene, ArenaLayout layout)
    {
        var rigObject = scene.CreateObject("CameraRig");
        var rig = rigObject.AddComponent<CameraControl>();
        // look a little up the screen from the tanks: the lower screen is where the stick and the shot
        // buttons sit, and the raid's lone target starts near the bottom wall
        rig.offset = layout.Landscape ? Vector3.Zero : new Vector3(layout.Name == "desert_0" ? 16f : 3f, 0f, 0f);

        // the rig sits on the ground turned like its camera, so the rig's local x and y are the
        // screen's axes for the zoom; the camera looks up the screen (+X) and down
        float pitch = CameraPitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(MathF.Cos(pitch), -MathF.Sin(pitch), 0f);
        rigObject.Transform.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        var camObject = rigObject.CreateChild("Main Camera", new Vector3(0f, 0f, -CameraDistance));
        camObject.Tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        // kills shake the view a little; in the duel two players share it, so it stays still
        if (!layout.Landscape) { camObject.AddComponent<CameraShake>(); }
        cam.Aspect = layout.Landscape ? 960f / 540f : 540f / 960f;
        // the whole arena with its walls, on this screen
        float arenaSize = MathF.Max(layout.HalfX * MathF.Sin(pitch), layout.HalfZ / cam.Aspect) + 2f;
        cam.OrthographicSize = arenaSize;
        if (layout.Landscape)
        {
            // the duel's two tanks always fit in their arena: never zoom out past it, so it fills the window
            rig.minZoom = arenaSize;
            // and zoomed in on two close tanks it pans within the walls, never past them
            rig.viewBounds = new Vector2(layout.HalfX + 2f, layout.HalfZ + 2f);
        }
        else
        {
            // the frame keeps the tanks above the shot buttons; the floor carries on under them
            cam.BottomReserve = BattleHud.ShotBandHeight / BattleHud.PortraitHeight;
            // a landscape window shows the arena's length across (the HUD then moves its reserve to the right)
            rig.turnsInWideWindow = true;
            // turned, it frames the arena's walls whole beside that reserve and never looks past them
            (rig.arenaMin, rig.arenaMax) = ArenaBuilder.OuterBox(layout);
        }
        cam.ClearColor = layout.Theme == ArenaTheme.Forest ? new Color(58, 84, 52) : new Color(150, 122, 84);
        return rig;
    }
}
