/*
 * Kills a bot in a campaign battle and follows the camera's local position frame by frame,
 * expecting a small offset and then an exact return to rest. A second battle, the two-human duel,
 * must contain no shake component at all.
 */
using System.Numerics;
using Ironclash.Battle;

namespace Ironclash.Tests.Battle;

public class CameraShakeTests
{
    [Fact]
    public void A_kill_shakes_the_campaign_camera_briefly_and_puts_it_back()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 3);
        w.StartPlaying();
        var cam = w.Engine.FindComponent<CameraShake>()!.Transform;
        Vector3 rest = cam.LocalPosition;
        w.Slot(1).m_TankHealth!.TakeDamage(10_000f, 1);
        // Keeps the peak over the twelve frames, because any single frame may catch the camera
        // near its rest position.
        float furthest = 0f;
        for (int i = 0; i < 12; i++)
        {
            w.Frame();
            furthest = MathF.Max(furthest, Vector3.Distance(rest, cam.LocalPosition));
        }
        // small: a fraction of a unit, against arenas tens of units across
        Assert.InRange(furthest, 0.05f, 0.5f);
        w.Run(0.5f);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void The_duel_camera_does_not_shake()
    {
        using var w = new BattleWorld("green_0", "offline", humanBot: 1);
        w.Frame();
        Assert.Null(w.Engine.FindComponent<CameraShake>());
    }
}
