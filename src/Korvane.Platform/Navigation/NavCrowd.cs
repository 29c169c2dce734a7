namespace Korvane.Platform.Navigation;

/// <summary>
/// Steps a group of agents together so they keep out of each other's way: each agent steers sideways from agents it
/// is about to meet (both turn to their own right when meeting head-on, so they pass instead of stalling), and after
/// moving, agents that still overlap are pushed apart over the mesh. Checks every pair, which suits the tens of agents
/// of one level; nothing allocates per step.
/// </summary>
public sealed class NavCrowd
{
    private readonly List<NavAgentSimulation> _agents;

    /// <summary>Creates an empty crowd with room for <paramref name="capacity"/> agents.</summary>
    /// <param name="capacity">Agents held before the list grows.</param>
    public NavCrowd(int capacity = 32) => _agents = new List<NavAgentSimulation>(Math.Max(1, capacity));

    /// <summary>Number of agents in the crowd.</summary>
    public int Count => _agents.Count;

    /// <summary>The agent at <paramref name="index"/>.</summary>
    /// <param name="index">Index in [0, <see cref="Count"/>).</param>
    public NavAgentSimulation this[int index] => _agents[index];

    /// <summary>How far ahead, in seconds, agents look for agents they are about to meet.</summary>
    public float AvoidanceHorizon { get; set; } = 1.5f;

    /// <summary>Extra clearance in metres agents try to keep on top of their radii.</summary>
    public float AvoidanceMargin { get; set; } = 0.2f;

    /// <summary>How strongly agents steer away, as a fraction of their speed.</summary>
    public float AvoidanceWeight { get; set; } = 1.5f;

    /// <summary>Adds an agent (once).</summary>
    /// <param name="agent">The agent.</param>
    public void Add(NavAgentSimulation agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    /// <summary>Removes an agent; false when it was not in the crowd.</summary>
    /// <param name="agent">The agent.</param>
    public bool Remove(NavAgentSimulation agent) => _agents.Remove(agent);

    /// <summary>Steps every agent by <paramref name="deltaTime"/> seconds.</summary>
    /// <param name="deltaTime">Frame time; non-finite or negative values count as zero, long ones are capped.</param>
    public void Update(float deltaTime)
    {
        float dt = NavAgentSimulation.SanitiseDelta(deltaTime);
        if (dt <= 0f) return;
        int count = _agents.Count;
        Span<bool> active = count <= 256 ? stackalloc bool[count] : new bool[count];
        for (int i = 0; i < count; i++) active[i] = _agents[i].Prepare(dt);
        for (int i = 0; i < count; i++)
            if (active[i]) _agents[i].Avoidance = ComputeAvoidance(i);
        for (int i = 0; i < count; i++)
            if (active[i]) _agents[i].Integrate(dt);
        Separate(active);
    }

    private Vec3 ComputeAvoidance(int index)
    {
        NavAgentSimulation self = _agents[index];
        Vec3 desired = self.DesiredVelocity;
        float speed = desired.Length();
        if (speed < 1e-3f) return Vec3.Zero;
        Vec3 position = self.NextPosition;
        Vec3 avoidance = Vec3.Zero;
        float horizon = MathF.Max(0.01f, AvoidanceHorizon);
        for (int j = 0; j < _agents.Count; j++)
        {
            if (j == index) continue;
            NavAgentSimulation other = _agents[j];
            if (other.Mesh != self.Mesh) continue;
            Vec3 offset = Flat(other.NextPosition - position);
            float clearance = self.Radius + other.Radius + AvoidanceMargin;
            Vec3 relative = Flat(desired - other.Velocity);
            float reach = clearance + relative.Length() * horizon;
            if (offset.LengthSquared() > reach * reach) continue;
            if (MathF.Abs(other.NextPosition.Y - position.Y) > 2f) continue;

            // Where the other agent will be, relative to this one, at their closest approach.
            float relativeSpeed2 = relative.LengthSquared();
            float t = relativeSpeed2 > 1e-6f ? Math.Clamp(Vec3.Dot(offset, relative) / relativeSpeed2, 0f, horizon) : 0f;
            Vec3 closest = offset - relative * t;
            float miss = closest.Length();
            if (miss >= clearance) continue;
            Vec3 away;
            if (miss > 1e-3f)
            {
                away = -closest / miss;
            }
            else
            {
                // Dead ahead: step to this agent's own right; the other one does the same and they pass.
                away = new Vec3(desired.Z, 0f, -desired.X) / speed;
            }
            float urgency = (clearance - miss) / clearance * (1f - t / horizon);
            avoidance += away * (urgency * AvoidanceWeight * speed);
        }
        float length = avoidance.Length();
        float max = speed * AvoidanceWeight;
        return length > max ? avoidance * (max / length) : avoidance;
    }

    /// <summary>Pushes overlapping agents apart, half each, over the mesh.</summary>
    private void Separate(ReadOnlySpan<bool> active)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgentSimulation a = _agents[i];
            if (!a.IsOnNavMesh) continue;
            for (int j = i + 1; j < _agents.Count; j++)
            {
                NavAgentSimulation b = _agents[j];
                if (!b.IsOnNavMesh || b.Mesh != a.Mesh) continue;
                if (!active[i] && !active[j]) continue;
                Vec3 offset = Flat(b.NextPosition - a.NextPosition);
                if (MathF.Abs(b.NextPosition.Y - a.NextPosition.Y) > 2f) continue;
                float minimum = a.Radius + b.Radius;
                float distance = offset.Length();
                if (distance >= minimum) continue;
                Vec3 normal = distance > 1e-5f ? offset / distance : new Vec3(1f, 0f, 0f);
                Vec3 push = normal * ((minimum - distance) * 0.5f + 1e-4f);
                a.MoveOnMesh(a.NextPosition - push);
                b.MoveOnMesh(b.NextPosition + push);
            }
        }
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);
}
