namespace Ironclash.Platform.Navigation;

/// <summary>The enabled agents, in the order they were enabled (so the same run resolves the same way); those with a footprint keep apart.</summary>
public sealed class SeparatedAgents
{
    private readonly List<NavMeshAgent> _agents = [];

    public static SeparatedAgents Of(Engine engine)
    {
        var agents = engine.TryService<SeparatedAgents>();
        if (agents is null)
        {
            agents = new SeparatedAgents();
            engine.SetService(agents);
        }
        return agents;
    }

    public int Count => _agents.Count;
    public NavMeshAgent this[int index] => _agents[index];

    public void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) { _agents.Add(agent); }
    }

    public void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>
    /// Index of the first other agent whose footprint <paramref name="agent"/> would enter by moving
    /// from <paramref name="from"/> to <paramref name="to"/> (coming closer while overlapping), or -1.
    /// </summary>
    public int FirstEntered(NavMeshAgent agent, System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var other = _agents[i];
            if (other == agent || other.SeparationRadius <= 0f) { continue; }
            var q = other.Transform.Position;
            float min = agent.SeparationRadius + other.SeparationRadius;
            float dx = to.X - q.X, dz = to.Z - q.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= min * min) { continue; }
            float fx = from.X - q.X, fz = from.Z - q.Z;
            if (d2 >= fx * fx + fz * fz) { continue; }
            return i;
        }
        return -1;
    }
}
