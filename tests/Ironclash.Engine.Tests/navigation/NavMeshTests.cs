using System.Numerics;

namespace Ironclash.Tests.Platform.Navigation;

public class NavMeshTests
{
    [Fact]
    public void Bake_blocks_walls_inflated_by_the_agent_radius_but_not_the_floor_or_triggers()
    {
        using var a = new NavArena();
        Assert.True(a.Mesh.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(a.Mesh.IsWalkable(new Vector3(0, 0, 0)));        // in the wall
        Assert.False(a.Mesh.IsWalkable(new Vector3(-0.8f, 0, 0)));    // within radius of its face at -0.5
        Assert.True(a.Mesh.IsWalkable(new Vector3(-1.3f, 0, 0)));
        Assert.False(a.Mesh.IsWalkable(new Vector3(0, 0, 8.3f)));     // past its end, within radius
        Assert.True(a.Mesh.IsWalkable(new Vector3(0, 0, 9.3f)));
        Assert.True(a.Mesh.IsWalkable(new Vector3(-10, 0, -10)));     // the dirt patch
        Assert.True(a.Mesh.IsWalkable(NavArena.PenCenter));           // inside the pen
        Assert.False(a.Mesh.IsWalkable(new Vector3(25, 0, 0)));       // off the grid
    }

    [Fact]
    public void Path_around_the_wall_is_complete_short_and_never_crosses_a_blocked_cell()
    {
        using var a = new NavArena();
        var path = new NavMeshPath();
        Assert.True(a.Mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(-5, 0, 0), path[0]);
        Assert.Equal(new Vector3(5, 0, 0), path[path.CornerCount - 1]);
        Assert.True(a.StaysOnFreeCells(path.Corners));
        // around an end of the wall (z = +-9): the straight legs are about 2 x 10.3
        Assert.InRange(path.Length, 20f, 22.5f);
        Assert.InRange(path.CornerCount, 3, 5); // straightened, not one corner per cell
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_cell()
    {
        using var a = new NavArena();
        var path = new NavMeshPath();
        Assert.True(a.Mesh.CalculatePath(new Vector3(-5, 0, 15), NavArena.PenCenter, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.True(a.StaysOnFreeCells(path.Corners));
        var end = path[path.CornerCount - 1];
        // just outside a pen wall: the wall centre is 3 away, plus half its thickness, the radius and a cell
        Assert.InRange(Vector3.Distance(end with { Y = 0 }, NavArena.PenCenter), 3.7f, 4.9f);

        // a destination inside the big wall is unreachable too, but its nearest free cell is reachable
        Assert.True(a.Mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(0, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.InRange(Vector3.Distance(path[path.CornerCount - 1], Vector3.Zero), 0.9f, 1.5f);
    }

    [Fact]
    public void Start_inside_a_wall_is_moved_out_first_and_sample_position_finds_the_nearest_free_point()
    {
        using var a = new NavArena();
        Assert.True(a.Mesh.SamplePosition(new Vector3(-0.2f, 1, 3), out var hit, 5f));
        Assert.True(a.Mesh.IsWalkable(hit));
        Assert.InRange(hit.X, -1.5f, -0.9f);
        Assert.Equal(1f, hit.Y);
        Assert.False(a.Mesh.SamplePosition(new Vector3(0, 0, 3), out _, 0.2f));
        var path = new NavMeshPath();
        Assert.True(a.Mesh.CalculatePath(new Vector3(-0.2f, 0, 3), new Vector3(-5, 0, 3), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(a.Mesh.IsWalkable(path[0]));
    }

    [Fact]
    public void Path_queries_in_steady_state_allocate_nothing()
    {
        using var a = new NavArena();
        var path = new NavMeshPath();
        void Queries()
        {
            for (int i = 0; i < 50; i++)
            {
                a.Mesh.CalculatePath(new Vector3(-15, 0, -15 + i * 0.5f), new Vector3(15, 0, 15 - i * 0.3f), path);
                a.Mesh.CalculatePath(new Vector3(-5, 0, 15), NavArena.PenCenter, path);
            }
        }
        // the first pass grows the buffers to what these queries need and warms the JIT
        Queries();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
