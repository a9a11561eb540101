/*
 * Checks agent movement from end to end: routing around obstacles, arrival, speed and turning
 * limits, crowding, and joining or leaving the navigation grid. Each test builds a world first,
 * then creates agents in it, gives them destinations and advances time with Step, RunFor or
 * RunUntil before reading positions back. Closest distances are gathered inside the RunUntil
 * condition, so they cover the whole walk and not just its end. Expected values are mostly worked
 * out from the geometry, with small margins for grid cells and frame steps.
 */
using static Creamery.Platform.Tests.Navigation.NavFixture;

namespace Creamery.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// With a half height of 0.4 around y = 0.4 the table stands on the floor, covering x from -1
    /// to 1 and z from -1.5 to 1.5 when it is not turned.
    /// </summary>
    private static readonly Vector3 TableCenter = new(0f, 0.4f, 0f);
    private static readonly Vector3 TableHalf = new(1f, 0.4f, 1.5f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1.2f, 0f)]
    [InlineData(0f, -60f)]
    public void AgentWalksAroundATableAndArrivesWithinItsStoppingDistance(float stopping, float yaw)
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf, yaw));
        var agent = Agent(new Vector3(-6f, 0f, 0.3f), stopping);
        var goal = new Vector3(6f, 0f, -0.2f);
        Assert.True(agent.SetDestination(goal));

        float closest = float.MaxValue;
        bool arrived = world.RunUntil(() =>
        {
            // Measured before the arrival check returns, so the final position is included.
            closest = MathF.Min(closest, DistanceToBox(agent.transform.position, TableCenter, TableHalf, yaw));
            return Arrived(agent);
        }, 10f);

        Assert.True(arrived, $"not arrived: at {agent.transform.position}, remaining {agent.remainingDistance}");
        // The path is planned for the agent's centre, which has to stay a full radius away from
        // the table; the slack is one millimetre.
        Assert.True(closest >= Radius - 1e-3f, $"came {closest} m from the table, radius {Radius}");
        Assert.True(FlatDistance(agent.transform.position, goal) <= stopping + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Arriving does not drop the path, so code that waits for hasPath to turn false would wait
        // in vain.
        Assert.True(agent.hasPath);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);

        // and it stays arrived
        world.RunFor(0.5f);
        Assert.True(Arrived(agent));
    }

    [Fact]
    public void RemainingDistanceRightAfterSetDestinationIsThePathLengthAndShrinksAsItWalks()
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        var goal = new Vector3(6f, 0f, 0f);
        agent.SetDestination(goal);

        float length = Length(agent.path);
        // The path is ready as soon as SetDestination returns, which is why its length can be read
        // before any step.
        Assert.False(agent.pathPending);
        Assert.Equal(length, agent.remainingDistance, 3);
        // Start and end make two corners, so a third proves at least one bend.
        Assert.True(agent.path.corners.Count >= 3, "a path around the table has corners");
        // around the table's inflated corner (1.5, 2.0): longer than straight, shorter than a box-hugging detour
        float viaCorner = 2f * MathF.Sqrt(7.5f * 7.5f + 2f * 2f) - 0f;
        // The upper limit is 2 * sqrt(7.5² + 2²) + 0.6, about 16.1 m. A tight route over both
        // inflated corners on one side measures about 4.92 + 3 + 4.92 = 12.85 m, well inside the
        // range.
        Assert.InRange(length, 12.5f, viaCorner + 0.6f);

        var probe = new NavPath();
        Assert.True(world.Navigation.CalculatePath(agent.transform.position, goal, probe));
        // A path asked of the world directly must have the same length, so the agent adds no
        // detour of its own.
        Assert.Equal(length, probe.length, 3);

        float walked = 0f;
        var last = agent.transform.position;
        for (int i = 0; i < 90; i++)
        {
            world.Step(Dt);
            // Adds up the distance really covered in each frame, so the check below does not
            // depend on speed or acceleration.
            walked += FlatDistance(last, agent.transform.position);
            last = agent.transform.position;
        }
        // the frame-to-frame chords cut the corners a little, so the path walked is at least what they add up to
        Assert.InRange(agent.remainingDistance, length - walked - 0.02f, length - walked + 1e-3f);
    }

    /// <summary>
    /// Each case fails for a different reason: the target is blocked, lies beyond the floor, or is
    /// walkable but cut off. The pen's walls are 2.1 m in half length around centres 2 m from the
    /// middle, so they overlap at the corners and leave no gap.
    /// </summary>
    public static TheoryData<string, Vector3, NavObstacle[]> Unreachable => new()
    {
        { "inside the table", new Vector3(0f, 0f, 0f), new[] { NavObstacle.Box(TableCenter, TableHalf) } },
        { "off the floor", new Vector3(14f, 0f, 1f), Array.Empty<NavObstacle>() },
        {
            "in a closed pen", new Vector3(6f, 0f, 0f), new[]
            {
                NavObstacle.Box(new Vector3(4f, 1f, 0f), new Vector3(0.1f, 1f, 2.1f)),
                NavObstacle.Box(new Vector3(8f, 1f, 0f), new Vector3(0.1f, 1f, 2.1f)),
                NavObstacle.Box(new Vector3(6f, 1f, -2f), new Vector3(2.1f, 1f, 0.1f)),
                NavObstacle.Box(new Vector3(6f, 1f, 2f), new Vector3(2.1f, 1f, 0.1f)),
            }
        },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableTargetTakesTheAgentToTheNearestReachablePoint(string where, Vector3 target, NavObstacle[] obstacles)
    {
        using var world = WorldWith(obstacles);
        var agent = Agent(new Vector3(-7f, 0f, 0f));
        // An unreachable target is still accepted; only the Partial status tells the caller that
        // the path ends elsewhere.
        Assert.True(agent.SetDestination(target), where);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.True(world.RunUntil(() => Arrived(agent), 10f), where);

        // the end is where the walkable region the agent stands in comes nearest to the target
        var end = agent.transform.position;
        // Finds the best possible end by brute force, scanning the floor every 0.1 m. If no point
        // qualified, this start value would remain and the range check would fail.
        float best = float.MaxValue;
        var reachable = new NavPath();
        for (float x = -10f; x <= 10f; x += 0.1f)
        for (float z = -5f; z <= 5f; z += 0.1f)
        {
            var p = new Vector3(x, 0f, z);
            // The tiny search range keeps only points that are practically on the walkable area
            // themselves.
            if (!world.Navigation.SamplePosition(p, out NavHit hit, 0.01f)) continue;
            // Asks for a complete path from where the agent ended up. In the pen case this leaves
            // out the points inside the walls, which are closer to the target but cannot be
            // reached.
            if (!world.Navigation.CalculatePath(end, p, reachable) || reachable.status != NavPathStatus.Complete) continue;
            best = MathF.Min(best, FlatDistance(p, target));
        }
        // The margin of 0.15 m is slightly more than the diagonal of one 0.1 m scan square, about
        // 0.14 m.
        Assert.InRange(FlatDistance(end, target), best - 0.15f, best + 0.15f);
    }

    [Fact]
    public void StoppedAgentHaltsAndResumesWhenReleased()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.RunFor(1f);
        agent.isStopped = true;
        // Gives the agent time to brake before its position is taken; the next second must then
        // show no drift at all.
        world.RunFor(1f);
        var held = agent.transform.position;
        world.RunFor(1f);

        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Stopping only pauses: the path and the remaining distance survive, and the agent does
        // not count as arrived.
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 5f);
        Assert.False(Arrived(agent));

        agent.isStopped = false;
        // One step without a new destination is enough to show that it picks up the old path.
        world.Step(Dt);
        Assert.True(agent.velocity.X > 0f);
        Assert.True(world.RunUntil(() => Arrived(agent), 10f));
        Assert.Equal(8f, agent.transform.position.X, 3);
    }

    [Fact]
    public void AgentTurnsToFaceItsMotionNoFasterThanItsAngularSpeed()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        Assert.Equal(0f, agent.transform.eulerAngles.Y, 3);
        agent.SetDestination(new Vector3(8f, 0f, 0f)); // along +X: a quarter turn to the right

        world.Step(Dt);
        float first = agent.transform.eulerAngles.Y;
        // The lower limit proves that turning starts in the first frame, the upper one that it is
        // held to the angular speed.
        Assert.InRange(first, 0.1f, agent.angularSpeed * Dt + 1e-3f);

        world.RunFor(0.5f); // 60 degrees at most by now
        // Half a second at 120 degrees per second gives 60, and the earlier single step adds about
        // 2 more, hence the limit of 62.1.
        Assert.InRange(agent.transform.eulerAngles.Y, 55f, 62.1f);

        world.RunFor(0.5f);
        var forward = agent.transform.forward;
        var heading = Vector3.Normalize(agent.velocity);
        // The quarter turn takes 0.75 s at that rate, so after a full second the agent must face
        // its motion to within 2 degrees.
        Assert.True(Vector3.Dot(forward, heading) > MathF.Cos(2f * Mathf.Deg2Rad), $"forward {forward}, heading {heading}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void AgentsSentToTheSameSpotDoNotOverlapAndAllSettle(int count)
    {
        using var world = WorldWith();
        var agents = new NavAgent[count];
        // Spreads the starts evenly over z from -3 to 3: five agents stand at -3, -1.5, 0, 1.5 and
        // 3. Their speeds rise by 0.2 each so that they do not move in step. The Math.Max avoids
        // dividing by zero for a single agent.
        for (int i = 0; i < count; i++)
            agents[i] = Agent(new Vector3(-7f, 0f, -3f + 6f * i / Math.Max(1, count - 1)), 0f, 3f + 0.2f * i, $"a{i}");
        var spot = new Vector3(5f, 0f, 0f);
        foreach (var a in agents) Assert.True(a.SetDestination(spot));

        float worst = float.MaxValue;
        bool settled = world.RunUntil(() =>
        {
            // Compares each pair once. This has to come before the arrival loop, which returns
            // early and would otherwise skip the measurement while anyone is still walking.
            for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                worst = MathF.Min(worst, FlatDistance(agents[i].transform.position, agents[j].transform.position));
            foreach (var a in agents) if (!Arrived(a)) return false;
            return true;
        }, 15f);

        Assert.True(settled, "not every agent settled");
        // Two agents touch when their centres are two radii apart; 5 cm of overlap is tolerated
        // while they push.
        Assert.True(worst >= 2f * Radius - 0.05f, $"agents came {worst} m apart");
        float nearest = float.MaxValue, farthest = 0f;
        foreach (var a in agents)
        {
            float d = FlatDistance(a.transform.position, spot);
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
        }
        // If even the nearest agent were two radii away, another one would fit on the spot, so the
        // crowd would have settled around an empty middle.
        Assert.True(nearest < 2f * Radius, $"the spot is left free: nearest {nearest}");
        // The stopping distance is 0, yet agents crowded out must settle as well. With a radius of
        // 0.5 they may do so up to 2.1 m from the spot.
        Assert.True(farthest <= 4f * Radius + 0.1f, $"an agent stopped {farthest} m away");
        world.RunFor(1f);
        foreach (var a in agents) Assert.True(Arrived(a));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3.5f, true)]
    [InlineData(6f, true)]
    [InlineData(3.5f, false)]
    public void AgentKeepsToItsSpeedAndAcceleration(float speed, bool autoBraking)
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-9f, 0f, 0f), 0f, speed);
        agent.autoBraking = autoBraking;
        agent.SetDestination(new Vector3(9f, 0f, 0f));

        float top = 0f, lastSpeed = 0f;
        var last = agent.transform.position;
        int frames = 0;
        // The frame cap keeps an agent that never arrives from hanging the test; the arrival
        // assert after the loop then fails.
        while (!Arrived(agent) && frames < 60 * 30)
        {
            world.Step(Dt);
            frames++;
            float v = agent.velocity.Length();
            Assert.True(v <= speed + 1e-4f, $"speed {v} above {speed}");
            Assert.True(FlatDistance(last, agent.transform.position) <= speed * Dt + 1e-4f);
            // Frames at rest are left out because the speed may drop to zero at once on arrival,
            // most clearly when braking is off.
            if (v > 0f) Assert.True(MathF.Abs(v - lastSpeed) <= agent.acceleration * Dt + 1e-3f, $"speed jumped {lastSpeed} -> {v}");
            top = MathF.Max(top, v);
            lastSpeed = v;
            last = agent.transform.position;
        }
        Assert.True(Arrived(agent));
        // The agent must really reach its set speed, or the limits above would pass for one that
        // crawls.
        Assert.Equal(speed, top, 3);
        // speeding up costs speed / 2a over travelling at full speed; braking costs as much again
        float expected = 18f / speed + speed / (2f * agent.acceleration) * (autoBraking ? 2f : 1f);
        // Speeding up takes v / a seconds but covers only the ground that full speed covers in v /
        // 2a, so v / 2a is lost, and the same again when braking. At 3.5 m/s the 18 m alone take
        // about 5.14 s.
        Assert.InRange(frames * Dt, expected - 0.05f, expected + 0.1f);
    }

    [Fact]
    public void DisabledAgentDoesNothingAndKeepsItsPositionWhenEnabledAgain()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.RunFor(1f);
        agent.enabled = false;
        var where = agent.transform.position;
        world.RunFor(1f);

        Assert.Equal(where, agent.transform.position);
        // Disabling takes the agent off the grid and drops its path, so a destination is refused
        // until it is enabled again.
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, 3f)));

        agent.enabled = true;
        world.Step(Dt);
        Assert.Equal(where, agent.transform.position);
        Assert.True(agent.isOnNavMesh);
        // The old destination does not come back on its own; the caller has to set one again.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 3f)));
        Assert.True(world.RunUntil(() => Arrived(agent), 10f));
    }

    [Fact]
    public void AgentBesideTheFloorIsPulledOnAndOneFarAwayIsRefused()
    {
        using var world = WorldWith();
        // Stands 0.8 m beyond the floor's edge at x = 10 and 0.3 m above it, near enough to be
        // moved onto the grid.
        var near = Agent(new Vector3(10.8f, 0.3f, 0f), name: "near");
        var far = Agent(new Vector3(40f, 0f, 0f), name: "far");

        Assert.True(near.isOnNavMesh);
        // the edge cells keep the radius from the floor's edge, rounded inwards to whole cells
        Assert.InRange(near.nextPosition.X, 10f - Radius - Cell - 1e-3f, 10f - Radius);
        Assert.Equal(0f, near.nextPosition.Y);
        Assert.False(far.isOnNavMesh);
        // Being off the grid shows up as a false return and a log line, not as an exception, and
        // the agent stays where it was put.
        Assert.False(far.SetDestination(Vector3.Zero));
        Assert.True(world.Log.Contains("'far' is not on the navigation grid"));
        world.RunFor(0.5f);
        Assert.Equal(new Vector3(40f, 0f, 0f), far.transform.position);
    }

    [Fact]
    public void ClonedAgentsKeepTheTemplateSettingsAndWalkTheirOwnPaths()
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        var template = GameObject.CreateTemplate("walker");
        var t = template.AddComponent<NavAgent>();
        t.speed = 2f;
        t.stoppingDistance = 0.3f;

        var a = Object.Instantiate(template, new Vector3(-6f, 0f, 3f), Quaternion.Identity).GetComponent<NavAgent>()!;
        var b = Object.Instantiate(template, new Vector3(6f, 0f, -3f), Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.Equal(2f, a.speed);
        Assert.Equal(0.3f, b.stoppingDistance);
        // If the clones shared one path object, setting the second destination would overwrite the
        // route of the first.
        Assert.NotSame(a.path, b.path);

        Assert.True(a.SetDestination(new Vector3(6f, 0f, 3f)));
        Assert.True(b.SetDestination(new Vector3(-6f, 0f, -3f)));
        Assert.True(world.RunUntil(() => Arrived(a) && Arrived(b), 15f));
        Assert.True(FlatDistance(a.transform.position, new Vector3(6f, 0f, 3f)) <= 0.3f + 1e-3f);
        Assert.True(FlatDistance(b.transform.position, new Vector3(-6f, 0f, -3f)) <= 0.3f + 1e-3f);
        Assert.False(t.isOnNavMesh); // the template itself never joins
    }

    [Fact]
    public void SettingTheVelocityMovesTheAgentForOneUpdate()
    {
        using var world = WorldWith();
        var agent = Agent(Vector3.Zero);
        agent.velocity = new Vector3(3f, 0f, 0f);
        world.Step(Dt);
        // A velocity set by hand is used for a single update even without a path: the agent moves
        // 3 * Dt and then rests, since the second step must add nothing.
        Assert.Equal(3f * Dt, agent.transform.position.X, 4);
        world.Step(Dt);
        Assert.Equal(3f * Dt, agent.transform.position.X, 4);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void WarpMovesAtOnceAndDropsThePath()
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        world.RunFor(0.5f);

        // The target lies inside the table, yet the warp succeeds by choosing a walkable point
        // nearby.
        Assert.True(agent.Warp(new Vector3(0.2f, 0f, 0f))); // inside the table: lands beside it
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        world.Step(Dt);
        Assert.True(DistanceToBox(agent.transform.position, TableCenter, TableHalf) >= Radius - 1e-3f);
        // Together with the line above, this puts the landing point right at the table's inflated
        // edge, with two cells allowed for the grid's coarseness.
        Assert.True(DistanceToBox(agent.transform.position, TableCenter, TableHalf) <= Radius + 2f * Cell);
    }

    [Fact]
    public void GameMovingTheTransformIsTakenOver()
    {
        using var world = WorldWith();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        world.RunFor(0.5f);
        // Written straight to the transform, without Warp, and the agent must accept it instead of
        // snapping back to its own simulated position.
        agent.transform.position = new Vector3(4f, 0f, 2f);
        world.Step(Dt);
        Assert.True(FlatDistance(agent.transform.position, new Vector3(4f, 0f, 2f)) < 0.1f);
        // Unlike after a warp, the destination survives, and the agent finds its way to it from
        // the new place.
        Assert.True(world.RunUntil(() => Arrived(agent), 10f));
        Assert.Equal(8f, agent.transform.position.X, 3);
    }

    [Fact]
    public void WalkersMeetingHeadOnPassEachOther()
    {
        using var world = WorldWith();
        // Both start on the same line and head for each other's starting point, so neither can
        // arrive without stepping aside.
        var east = Agent(new Vector3(-6f, 0f, 0f), name: "east");
        var west = Agent(new Vector3(6f, 0f, 0f), name: "west");
        east.SetDestination(new Vector3(6f, 0f, 0f));
        west.SetDestination(new Vector3(-6f, 0f, 0f));

        float closest = float.MaxValue;
        Assert.True(world.RunUntil(() =>
        {
            closest = MathF.Min(closest, FlatDistance(east.transform.position, west.transform.position));
            return Arrived(east) && Arrived(west);
        }, 10f));
        // Two radii make 1 m between centres, so a pass may squeeze them to 0.95 m at the closest.
        Assert.True(closest >= 2f * Radius - 0.05f, $"they came {closest} m apart");
        Assert.Equal(6f, east.transform.position.X, 3);
        Assert.Equal(-6f, west.transform.position.X, 3);
    }

    [Fact]
    public void WalkersMeetingInACorridorTooNarrowToPassStillGetThrough()
    {
        // walls 1.6 m apart: the walkable strip between them is 0.6 m wide, so two walkers 1 m across cannot pass
        using var world = WorldWith(
            new NavObstacle(new Vector3(0f, 0.5f, 1.8f), new Vector3(3f, 0.5f, 1f), Quaternion.Identity),
            new NavObstacle(new Vector3(0f, 0.5f, -1.8f), new Vector3(3f, 0.5f, 1f), Quaternion.Identity),
            new NavObstacle(new Vector3(0f, 0.5f, 4f), new Vector3(10f, 0.5f, 1.5f), Quaternion.Identity),
            new NavObstacle(new Vector3(0f, 0.5f, -4f), new Vector3(10f, 0.5f, 1.5f), Quaternion.Identity));
        // The outer slabs overlap the inner ones and close the sides, so the corridor is the only
        // way across. Inside it the centres can be at most 0.6 m apart sideways, less than the 1 m
        // that avoids overlap, so only arrival is checked here and no separation.
        var east = Agent(new Vector3(-6f, 0f, 0f), name: "east");
        var west = Agent(new Vector3(6f, 0f, 0f), name: "west");
        east.SetDestination(new Vector3(6f, 0f, 0f));
        west.SetDestination(new Vector3(-6f, 0f, 0f));

        Assert.True(world.RunUntil(() => Arrived(east) && Arrived(west), 15f), "the walkers jammed in the corridor");
        Assert.True(east.transform.position.X > 5.9f && west.transform.position.X < -5.9f, $"east at {east.transform.position}, west at {west.transform.position}");
        Assert.Equal(6f, east.transform.position.X, 2);
        Assert.Equal(-6f, west.transform.position.X, 2);
    }

    [Fact]
    public void PushedAgentsNeverEnterTheInflatedObstacles()
    {
        // two tables with a 2.4 m gap between them; three agents each way squeeze through
        var upper = NavObstacle.Box(new Vector3(0f, 0.4f, 2.7f), new Vector3(1f, 0.4f, 1.5f));
        // The gap runs from z = -1.2 to 1.2. After one radius is taken off each side, a strip 1.4
        // m wide is left for the centres.
        var lower = NavObstacle.Box(new Vector3(0f, 0.4f, -2.7f), new Vector3(1f, 0.4f, 1.5f));
        using var world = WorldWith(upper, lower);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 3; i++)
        {
            var e = Agent(new Vector3(-7f, 0f, -1f + i), name: $"e{i}");
            // These goals are mirrored in z, so e0 walks from -1 to 1 and the eastbound lanes
            // cross, while the westbound agents keep their z. That forces pushing near the tables.
            e.SetDestination(new Vector3(7f, 0f, 1f - i));
            var w = Agent(new Vector3(7f, 0f, -1f + i), name: $"w{i}");
            w.SetDestination(new Vector3(-7f, 0f, -1f + i));
            agents.Add(e);
            agents.Add(w);
        }

        float closest = float.MaxValue;
        bool all = world.RunUntil(() =>
        {
            bool done = true;
            foreach (var a in agents)
            {
                var p = a.transform.position;
                closest = MathF.Min(closest, DistanceToBox(p, new Vector3(0f, 0.4f, 2.7f), new Vector3(1f, 0.4f, 1.5f)));
                closest = MathF.Min(closest, DistanceToBox(p, new Vector3(0f, 0.4f, -2.7f), new Vector3(1f, 0.4f, 1.5f)));
                // Uses no early exit, so the distances of all agents are measured in each check
                // even when one has not arrived.
                done &= Arrived(a);
            }
            return done;
        }, 20f);

        // Pushing may squeeze agents together, but it must never shove a centre closer to a table
        // than its radius.
        Assert.True(closest >= Radius - 1e-3f, $"an agent came {closest} m from a table");
        Assert.True(all, "not everybody got through");
    }
}
