/*
 * Runs agents from behaviour callbacks and from direct calls to check the habits that game scripts
 * depend on. The patrol test gives one object both an agent and a Patroller, whose Start sends the
 * agent off and whose Update detects arrival, records it, stops the agent and sends it on. The
 * test then reads the recorded order and distances. The other two tests cover dropping a path and
 * simulating movement without writing it to the transform.
 */
using static Creamery.Platform.Tests.Navigation.NavFixture;

namespace Creamery.Platform.Tests.Navigation;

/// <summary>Behaviours that drive agents the way the game's scripts do, through a real frame loop.</summary>
public class NavAgentIdiomTests
{
    /// <summary>Walks a round of points; on arrival it stops the agent, and then sends it on to the next point.</summary>
    private sealed class Patroller : Behaviour
    {
        /// <summary>
        /// The test fills in these fields after adding the component, so Start has to run later, in
        /// the frame loop; with points still empty, Send would index past the end.
        /// </summary>
        public NavAgent agent = null!;
        public Vector3[] points = Array.Empty<Vector3>();
        public bool forumIdiom;
        public readonly List<int> reached = new();
        /// <summary>
        /// Runs parallel to reached: the flat distance to the point at the moment it was counted.
        /// </summary>
        public readonly List<float> reachedAt = new();
        private int _index;

        protected internal override void Start() => Send();

        private void Send()
        {
            // Undoes the stop made by Update before giving the new destination, since a stopped
            // agent would keep its path but stand still.
            agent.enabled = true;
            agent.isStopped = false;
            agent.SetDestination(points[_index]);
        }

        protected internal override void Update()
        {
            // The stopped check also ends the round: after the last point the agent stays stopped,
            // so that point is not counted again on later frames.
            if (!agent.enabled || agent.pathPending || agent.isStopped) return;
            // The first test wants the agent within its stopping distance and either at rest or
            // without a path, so it depends on the velocity reaching exactly zero. The second
            // accepts an agent still moving, once less than 0.5 m of path is left.
            bool arrived = forumIdiom
                ? agent.remainingDistance <= agent.stoppingDistance && (!agent.hasPath || agent.velocity.sqrMagnitude == 0f)
                : agent.remainingDistance < 0.5f;
            if (!arrived) return;
            reached.Add(_index);
            reachedAt.Add(FlatDistance(transform.position, points[_index]));
            // For all but the last point, Send releases the agent again within this same Update,
            // so stopping and restarting must work without a frame in between.
            agent.isStopped = true;
            if (reached.Count >= points.Length) return;
            _index = (_index + 1) % points.Length;
            Send();
        }
    }

    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.4f, true)]
    [InlineData(false, 0f, false)]
    public void PatrollerUsingTheArrivalTestVisitsEveryPointInTurn(bool forumIdiom, float stopping, bool autoBraking)
    {
        // The table stands on the straight line from the third point (0, 0, 4) to the fourth (0,
        // 0, -4), so that leg needs a path with corners.
        using var world = WorldWith(NavObstacle.Box(new Vector3(0f, 0.4f, 0f), new Vector3(1f, 0.4f, 1.5f)));
        var go = new GameObject("patroller");
        go.transform.position = new Vector3(-6f, 0f, -3f);
        var agent = go.AddComponent<NavAgent>();
        agent.stoppingDistance = stopping;
        agent.autoBraking = autoBraking;
        var p = go.AddComponent<Patroller>();
        p.agent = agent;
        p.forumIdiom = forumIdiom;
        p.points = new[] { new Vector3(6f, 0f, 0f), new Vector3(-6f, 0f, 3f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, -4f) };

        Assert.True(world.RunUntil(() => p.reached.Count == 4, 30f), $"reached {p.reached.Count} of 4");
        Assert.Equal(new[] { 0, 1, 2, 3 }, p.reached);
        // With a stopping distance of 0.4 the limit is 0.401 m. For the loose test 0.5 is enough,
        // because the straight distance cannot exceed the path left.
        float allowed = forumIdiom ? stopping + 1e-3f : 0.5f;
        foreach (var d in p.reachedAt) Assert.True(d <= allowed, $"counted as there {d} m away");
    }

    [Fact]
    public void ResetPathHaltsTheAgentAndForgetsTheRemainingDistance()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.RunFor(1f);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // Infinity keeps an agent without a path from passing a remaining-distance check, which a
        // zero would let through.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        // Taken straight after the reset, so the exact comparison below also rules out coasting to
        // a halt.
        var where = agent.transform.position;
        world.RunFor(0.5f);
        Assert.Equal(where, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void AgentThatDoesNotUpdateItsPositionOnlySimulatesIt()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.RunFor(1f);
        Assert.Equal(new Vector3(-8f, 0f, 0f), agent.transform.position);
        Assert.Equal(Quaternion.Identity, agent.transform.rotation);
        // More than 2 m of simulated travel shows that the agent is really walking while its
        // transform stays put.
        Assert.True(agent.nextPosition.X > -6f, $"simulated position {agent.nextPosition}");
    }
}
