/*
 * Checks that a Dirt trigger cuts both a tank's own speed and its agent's on entry and restores
 * them on exit. Driver builds a bare tank and Patch the trigger; the test then moves the tank in
 * and out by position, running a few frames each time so that physics can notice the crossing.
 */
using System.Numerics;
using Ironclash.Combat;
using Ironclash.Tank;

namespace Ironclash.Tests.Combat;

public class DirtTests
{
    private static (GameObject tank, TankMovement move, NavMeshAgent agent) Driver(CombatWorld w, Vector3 at, float agentSpeed)
    {
        var root = w.Engine.CreateObject("Driver", at);
        // Inactive until the parts are joined, so that move already holds its agent when the
        // object is switched on.
        root.SetActive(false);
        root.Layer = GameLayers.Players;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = agentSpeed;
        var move = root.AddComponent<TankMovement>();
        move._agent = agent;
        move.Enabled = false;    // keep the driving from resetting the speed under the test
        root.SetActive(true);
        return (root, move, agent);
    }

    private static GameObject Patch(CombatWorld w, Vector3 at)
    {
        var go = w.Engine.CreateObject("DirtPatch", at);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 1f, 6f);
        go.AddComponent<Dirt>();
        return go;
    }

    /// <summary>
    /// From 7, the cut is 3.5 at tracks 0, 2.5 at 4 and nothing at 20. The agent loses 9 of 12 but
    /// only 5 of 5, so 5 is what must come back.
    /// </summary>
    [Theory]
    // tracks level, agent speed, speed inside, agent speed inside
    [InlineData(0, 12f, 3.5f, 3f)]
    [InlineData(4, 12f, 4.5f, 3f)]
    [InlineData(20, 5f, 7f, 0f)]   // the cut never turns into a boost, an agent never goes below zero
    public void A_patch_slows_a_tank_inside_and_gives_back_exactly_what_it_took(int tracks, float agentSpeed, float speedInside, float agentInside)
    {
        using var w = new CombatWorld();
        w.Upgrades.lvl_tracks = tracks;
        Patch(w, new Vector3(30f, 0f, 30f));
        var (tank, move, agent) = Driver(w, Vector3.Zero, agentSpeed);
        move.m_Speed = 7f;

        // Three rounds, so that an error in what is given back would carry into the next entry.
        for (int round = 0; round < 3; round++)
        {
            tank.Transform.Position = new Vector3(30f, 0.5f, 30f);
            w.Run(0.1f);
            Assert.Equal(speedInside, move.m_Speed, 4);
            Assert.Equal(agentInside, agent.Speed, 4);
            w.Upgrades.lvl_tracks = tracks + 2;   // a level change while inside does not skew the exit
            tank.Transform.Position = Vector3.Zero;
            w.Run(0.1f);
            Assert.Equal(7f, move.m_Speed, 4);
            Assert.Equal(agentSpeed, agent.Speed, 4);
            w.Upgrades.lvl_tracks = tracks;
        }
    }
}
