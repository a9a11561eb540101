/*
 * Bakes small floors into a navigation grid and checks what position samples, raycasts, path
 * queries and walking agents get from it. Each test makes its own world, bakes it, then queries
 * world.Navigation, with expected numbers worked out from the geometry, such as an obstacle's
 * footprint grown by the 0.5 m agent radius. Blocking is decided per 0.2 m cell, so several bounds
 * are bands about a cell wide rather than exact values. CellChainLength searches the same grid
 * independently and serves as the yardstick for the finder's own search.
 */
using static Creamery.Platform.Tests.Navigation.NavFixture;

namespace Creamery.Platform.Tests.Navigation;

public class NavGridTests
{
    /// <summary>
    /// Centre and half extents, so the footprint spans x −1..1 and z −1.5..1.5. Grown by the agent
    /// radius, the blocked region reaches x ±1.5 and z ±2, which the expected numbers below rely
    /// on.
    /// </summary>
    private static readonly Vector3 TableCenter = new(0f, 0.4f, 0f);
    private static readonly Vector3 TableHalf = new(1f, 0.4f, 1.5f);

    /// <summary>
    /// The band runs from 0.5 m, the closest an agent's centre may come, to 0.5 + 0.3 = 0.8 m,
    /// which leaves one and a half cells for the coarseness of the grid.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Samples => new()
    {
        // where, point, least and most distance of the answer from the table's footprint (NaN: the point itself)
        { "open floor", new Vector3(-5f, 0f, 3f), float.NaN, float.NaN },
        { "inside the table", new Vector3(0.3f, 0f, 0.2f), Radius, Radius + Cell * 1.5f },
        { "within the radius of the table", new Vector3(1.2f, 0f, 0f), Radius, Radius + Cell * 1.5f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePositionFindsTheNearestWalkablePoint(string where, Vector3 point, float least, float most)
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        Assert.True(world.Navigation.SamplePosition(point, out NavHit hit, 5f), where);
        if (float.IsNaN(least))
        {
            // A point that is already walkable must come back unchanged, not snapped to its cell's
            // centre, hence the exact comparison.
            Assert.Equal(point, hit.position);
            Assert.Equal(0f, hit.distance);
            return;
        }
        Assert.InRange(DistanceToBox(hit.position, TableCenter, TableHalf), least - 1e-3f, most);
        // no walkable point is nearer: the ones a little nearer are all blocked
        var towards = Vector3.Normalize(point - hit.position) * (Cell * 1.5f);
        // The probe lies 0.3 m from the hit, back towards the asked point. With a search limit of
        // 1 mm the call can succeed only if the probed spot itself is walkable, so it works as a
        // plain blocked-or-free test.
        Assert.False(world.Navigation.SamplePosition(hit.position + towards, out NavHit _, 1e-3f), where);
    }

    [Fact]
    public void SamplePositionOutsideTheFloorLandsInsideItsEdgeOrFailsBeyondTheLimit()
    {
        using var world = WorldWith();
        Assert.True(world.Navigation.SamplePosition(new Vector3(13f, 0f, 1f), out Vector3 nearest));
        // The floor ends at x = 10, so the last walkable x lies between 9.3 and 9.5, one cell of
        // slack below the radius.
        Assert.InRange(nearest.X, 10f - Radius - Cell, 10f - Radius);
        Assert.Equal(1f, nearest.Z, 3);
        // The nearest walkable point is at least 3.5 m from x = 13, so a limit of 2 m must fail
        // instead of returning something farther away.
        Assert.False(world.Navigation.SamplePosition(new Vector3(13f, 0f, 1f), out NavHit _, 2f));
    }

    [Fact]
    public void RaycastStopsWhereTheInflatedTableBegins()
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        // True means the ray was blocked. The hit lies on the near side, at x between −1.7 and
        // −1.5, and since the ray starts at x = −6 its distance is X + 6, for example 4.4 at x =
        // −1.6.
        Assert.True(world.Navigation.Raycast(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), out NavHit hit));
        Assert.InRange(hit.position.X, -1f - Radius - Cell, -1f - Radius);
        Assert.Equal(hit.position.X + 6f, hit.distance, 3);

        // At z = 3 the ray passes a metre outside the blocked region, which ends at z = 2. An
        // unblocked ray returns false but still fills the hit with its end point.
        Assert.False(world.Navigation.Raycast(new Vector3(-6f, 0f, 3f), new Vector3(6f, 0f, 3f), out NavHit clear));
        Assert.Equal(new Vector3(6f, 0f, 3f), clear.position);
        Assert.False(world.Navigation.HasLineOfSight(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f)));
        Assert.True(world.Navigation.HasLineOfSight(new Vector3(-6f, 0f, 3f), new Vector3(6f, 0f, 3f)));
    }

    public static TheoryData<Vector3, Vector3> Crossings => new()
    {
        { new Vector3(-14f, 0f, -14f), new Vector3(14f, 0f, 14f) },
        { new Vector3(-14f, 0f, 5f), new Vector3(14f, 0f, -6f) },
        { new Vector3(-13f, 0f, -13f), new Vector3(13f, 0f, 5f) },
        { new Vector3(0f, 0f, -14f), new Vector3(1f, 0f, 14f) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void PathsOverAClutteredFloorAreShortStraightSegmentsClearOfEveryObstacle(Vector3 from, Vector3 to)
    {
        using var world = new World();
        var shop = TestFloors.ClutteredShop(Cell, Radius);
        Assert.True(world.Navigation.Bake(shop));
        var path = new NavPath();
        Assert.True(world.Navigation.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(from, path.corners[0]);
        Assert.Equal(to, path.corners[^1]);
        Assert.True(path.corners.Count <= 8, $"{path.corners.Count} corners");
        // The finder reports NaN here when the ends see each other and no cell search was run, so
        // there is nothing to compare then. Otherwise smoothing must have shortened the chain of
        // cells.
        float grid = world.Navigation.Finder!.LastGridLength;
        if (!float.IsNaN(grid)) Assert.True(path.length < grid, $"smoothed {path.length} not shorter than the cell chain {grid}");
        Assert.Equal(Length(path), path.length, 3);

        for (int i = 1; i < path.corners.Count; i++)
        {
            var a = path.corners[i - 1];
            var b = path.corners[i];
            Assert.True(world.Navigation.HasLineOfSight(a, b));
            // Samples each segment at most 5 cm apart, with both corners included, so that
            // clearance is measured along the way and not only where the path turns.
            int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.05f);
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                foreach (var o in shop.obstacles)
                {
                    // For a box turned about Y the first matrix row is its half width times (cos,
                    // 0, −sin), so this recovers the yaw: at 45° M13 is −M11 and the result is 45.
                    // The lengths of rows one and three are the half extents; height stays 0
                    // because DistanceToBox ignores it.
                    float yaw = MathF.Atan2(-o.boxToWorld.M13, o.boxToWorld.M11) * Mathf.Rad2Deg;
                    var half = new Vector3(new Vector3(o.boxToWorld.M11, o.boxToWorld.M12, o.boxToWorld.M13).Length(), 0f,
                        new Vector3(o.boxToWorld.M31, o.boxToWorld.M32, o.boxToWorld.M33).Length());
                    Assert.True(DistanceToBox(p, o.center, half, yaw) >= Radius - 1e-3f, $"segment {i} passes {DistanceToBox(p, o.center, half, yaw)} m from an obstacle");
                }
            }
        }
    }

    [Fact]
    public void AddedObstacleReroutesWalkersAndRemovingItRestoresTheStraightPath()
    {
        using var world = WorldWith();
        var from = new Vector3(-6f, 0f, 0f);
        var to = new Vector3(6f, 0f, 0f);
        var path = new NavPath();
        world.Navigation.CalculatePath(from, to, path);
        Assert.Equal(2, path.corners.Count);

        var walker = Agent(from);
        walker.SetDestination(to);
        world.RunFor(0.5f);
        // Added half a second into the walk, when an agent at 3.5 m/s has covered at most 1.75 m
        // and is still well short of the wall, so its path must change under way. Grown by the
        // radius, the wall reaches z ±3.5 and leaves a strip up to z ±4.5 at either end.
        int wall = world.Navigation.AddObstacle(NavObstacle.Box(new Vector3(1f, 1f, 0f), new Vector3(0.2f, 1f, 3f)));
        world.Navigation.CalculatePath(from, to, path);
        Assert.True(path.corners.Count > 2);
        // The straight way is 12 m. Rounding the grown wall at z = 3.5 takes about 7.2 + 1.4 + 5.5
        // = 14.1 m, so 12.5 separates a real detour from a path through the wall.
        Assert.True(path.length > 12.5f);

        float closest = float.MaxValue;
        // The condition doubles as a probe: each time it is evaluated it also records the smallest
        // distance to the wall so far.
        Assert.True(world.RunUntil(() =>
        {
            closest = MathF.Min(closest, DistanceToBox(walker.transform.position, new Vector3(1f, 1f, 0f), new Vector3(0.2f, 1f, 3f)));
            return Arrived(walker);
        }, 10f));
        Assert.True(closest >= Radius - 1e-3f, $"walker came {closest} m from the new wall");
        Assert.Equal(6f, walker.transform.position.X, 3);

        Assert.True(world.Navigation.RemoveObstacle(wall));
        // An obstacle's id works once; removing it again reports false.
        Assert.False(world.Navigation.RemoveObstacle(wall));
        world.Navigation.CalculatePath(from, to, path);
        Assert.Equal(2, path.corners.Count);
    }

    /// <summary>
    /// Each entry spoils valid settings in one way and names the text the warning must contain. The
    /// NaN case expects the index of the offending area, and a 1 mm cell would split the 20 × 10 m
    /// floor into 200 million cells.
    /// </summary>
    public static TheoryData<string, Action<NavBakeSettings>> BadSettings => new()
    {
        { "cell size", s => s.cellSize = 0f },
        { "agent radius", s => s.agentRadius = -1f },
        { "walkable area", s => s.areas.Clear() },
        { "walkable area 0", s => { s.areas.Clear(); s.areas.Add(new NavArea(0f, 0f, float.NaN, 3f)); } },
        { "cells", s => s.cellSize = 0.001f },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BakeRefusesBadSettingsWithOneWarningAndKeepsTheGrid(string mentions, Action<NavBakeSettings> spoil)
    {
        using var world = WorldWith(NavObstacle.Box(TableCenter, TableHalf));
        int version = world.Navigation.bakeVersion;
        // These settings leave out the table, so if the refused bake replaced the grid anyway, the
        // line of sight tested at the end would be open.
        var bad = Floor();
        spoil(bad);

        Assert.False(world.Navigation.Bake(bad));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
        Assert.True(world.Log.Contains(mentions));
        Assert.Equal(version, world.Navigation.bakeVersion);
        Assert.False(world.Navigation.HasLineOfSight(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f))); // the table is still there
    }

    [Fact]
    public void TouchingAreasJoinAcrossTheirSeamAndCarryTheirHeights()
    {
        using var world = new World();
        var shop = new NavArea(0f, 0f, 10f, 10f, 0f);
        // Shares the edge x = 0 with the shop between z = 3 and z = 7 and lies 0.1 m lower.
        var street = new NavArea(-6f, 3f, 0f, 7f, -0.1f);
        Assert.True(world.Navigation.Bake(new NavBakeSettings(Cell, Radius, shop, street)));

        var path = new NavPath();
        Assert.True(world.Navigation.CalculatePath(new Vector3(8f, 0f, 1f), new Vector3(-5f, 0f, 5f), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Both ends were asked for at y = 0, so the −0.1 shows that a corner takes its height from
        // the area it lies in.
        Assert.Equal(-0.1f, path.corners[^1].Y);
        Assert.Equal(0f, path.corners[0].Y);

        // the seam itself is open; the street's side edges keep the radius
        Assert.True(world.Navigation.SamplePosition(new Vector3(0f, 0f, 5f), out NavHit seam, 1e-3f));
        // At z = 3.1 the point is only 0.1 m inside the street's edge, within the radius, so the
        // answer moves inwards to z between 3.5 and 3.7.
        Assert.True(world.Navigation.SamplePosition(new Vector3(-2f, 0f, 3.1f), out Vector3 side));
        Assert.InRange(side.Z, 3f + Radius, 3f + Radius + Cell);
        Assert.Equal(-0.1f, side.Y);

        var walker = Agent(new Vector3(8f, 0f, 1f));
        walker.SetDestination(new Vector3(-5f, 0f, 5f));
        Assert.True(world.RunUntil(() => Arrived(walker), 10f));
        Assert.Equal(-0.1f, walker.transform.position.Y);
    }

    [Fact]
    public void TurnedObstacleBlocksItsTurnedFootprint()
    {
        using var world = WorldWith(NavObstacle.Box(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.5f, 0.2f), 45f));
        // turning by 45° carries +X to (0.71, 0, −0.71): the bar runs from upper left to lower right
        Assert.False(world.Navigation.SamplePosition(new Vector3(1.5f, 0f, -1.5f), out NavHit _, 1e-3f));
        Assert.False(world.Navigation.SamplePosition(new Vector3(-1.5f, 0f, 1.5f), out NavHit _, 1e-3f));
        // This point is about 2.1 m from the bar's long axis, beyond its 0.2 m half width plus the
        // radius. The next one, at x = 2.8, would be blocked if the bar's 3 m half length still
        // ran along X.
        Assert.True(world.Navigation.SamplePosition(new Vector3(1.5f, 0f, 1.5f), out NavHit _, 1e-3f));
        Assert.True(world.Navigation.SamplePosition(new Vector3(2.8f, 0f, 0f), out NavHit _, 1e-3f));
    }

    /// <summary>
    /// Vertical spans are 0..1 m for the counter, 2.3..2.9 for the shelf, 0..0.02 for the mat and
    /// −1.5..−0.5 for the box below, so only the counter stands in an agent's way.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Heights => new()
    {
        { "a counter", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 2f), true },
        { "a shelf overhead", new Vector3(0f, 2.6f, 0f), new Vector3(0.5f, 0.3f, 2f), false },
        { "a door mat", new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.01f, 2f), false },
        { "a box under the floor", new Vector3(0f, -1f, 0f), new Vector3(0.5f, 0.5f, 2f), false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void OnlyBoxesBetweenTheFloorAndTheAgentsHeightBlock(string what, Vector3 center, Vector3 half, bool blocks)
    {
        using var world = WorldWith(NavObstacle.Box(center, half));
        Assert.Equal(!blocks, world.Navigation.HasLineOfSight(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f)));
        // The text only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void ObstacleFromAColliderBoxUnderAScaledTurnedParentMatchesItsWorldBox()
    {
        using var world = new World();
        // Row-vector order: scale first, then turn, then move. Swapping factors would also scale
        // or turn the 3 m offset.
        var matrix = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        // a 1 × 1 × 3 box (local Z long) turned a quarter and doubled: 6 m long along world X, 2 m deep
        var box = NavObstacle.FromLocalBox(matrix, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 3f));
        var s = Floor();
        s.obstacles.Add(box);
        Assert.True(world.Navigation.Bake(s));
        // x = 5.5 and 0.5 lie in the turned box, which spans 0..6, but would be free if it were
        // not turned. In depth the box ends at z = 1 and its blocked region at 1.5, hence free at
        // 1.7 and blocked at 1.3.
        Assert.False(world.Navigation.SamplePosition(new Vector3(5.5f, 0f, 0f), out NavHit _, 1e-3f));
        Assert.False(world.Navigation.SamplePosition(new Vector3(0.5f, 0f, 0f), out NavHit _, 1e-3f));
        Assert.True(world.Navigation.SamplePosition(new Vector3(3f, 0f, 1.7f), out NavHit _, 1e-3f));
        Assert.False(world.Navigation.SamplePosition(new Vector3(3f, 0f, 1.3f), out NavHit _, 1e-3f));
    }

    /// <summary>Plain Dijkstra over the 8-neighbour grid without corner cutting: the octile length of the best cell chain.</summary>
    private static float CellChainLength(NavGrid g, int from, int to)
    {
        var dist = new float[g.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        int st = g.stride;
        // The four straight steps come first and the diagonals after them; the tests for k >= 4
        // depend on that order.
        int[] off = { 1, -1, st, -st, st + 1, st - 1, -st + 1, -st - 1 };
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower a priority, so a cell may be queued several times; entries
            // worse than the best known distance are stale.
            if (d > dist[c]) continue;
            // The first time the goal leaves the queue its distance is final. Three straight and
            // two diagonal steps give 5.83 cells, or 1.17 m at 0.2 m per cell.
            if (c == to) return d * g.cellSize;
            for (int k = 0; k < 8; k++)
            {
                int n = c + off[k];
                // Offsets are not checked against the grid's bounds, so the walk relies on the
                // outermost cells being unwalkable; otherwise a step could wrap into the
                // neighbouring row.
                if (g.walkable[n] == 0) continue;
                if (k >= 4 && !g.DiagonalOpen(c, n)) continue;
                float nd = d + (k >= 4 ? MathF.Sqrt(2f) : 1f);
                // The small margin stops rounding noise from queueing a cell again for an equal
                // distance.
                if (nd < dist[n] - 1e-6f) { dist[n] = nd; queue.Enqueue(n, nd); }
            }
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(7, 12, 1.5f)]
    [InlineData(11, 60, 1.5f)]
    [InlineData(3, 150, 0.4f)]
    public void SearchFindsTheShortestCellChainThatPlainDijkstraFinds(int seed, int boxes, float size)
    {
        using var world = new World();
        var s = new NavBakeSettings(Cell, Radius, new NavArea(-15f, -15f, 15f, 15f));
        // Boxes and routes are drawn from one seeded sequence, so adding or reordering draws
        // changes every later layout and route.
        var rng = new System.Random(seed);
        for (int i = 0; i < boxes; i++)
        {
            var c = new Vector3(-14f + 28f * (float)rng.NextDouble(), 0.5f, -14f + 28f * (float)rng.NextDouble());
            var half = new Vector3(0.2f + (float)rng.NextDouble() * size, 0.5f, 0.2f + (float)rng.NextDouble() * size);
            s.obstacles.Add(NavObstacle.Box(c, half, (float)rng.NextDouble() * 90f));
        }
        Assert.True(world.Navigation.Bake(s));
        var g = world.Navigation.Grid!;
        var finder = world.Navigation.Finder!;
        var path = new NavPath();
        int compared = 0;
        for (int trial = 0; trial < 1000 && compared < 80; trial++)
        {
            var a = new Vector3(-14.5f + 29f * (float)rng.NextDouble(), 0f, -14.5f + 29f * (float)rng.NextDouble());
            var b = new Vector3(-14.5f + 29f * (float)rng.NextDouble(), 0f, -14.5f + 29f * (float)rng.NextDouble());
            int ca = g.CellAt(a.X, a.Z), cb = g.CellAt(b.X, b.Z);
            // Skips ends in blocked cells and pairs in different components, between which no
            // complete path exists.
            if (g.walkable[ca] == 0 || g.walkable[cb] == 0 || g.component[ca] != g.component[cb]) continue;
            Assert.True(world.Navigation.CalculatePath(a, b, path));
            Assert.Equal(NavPathStatus.Complete, path.status);
            if (float.IsNaN(finder.LastGridLength)) continue; // in plain sight: no search
            Assert.Equal(CellChainLength(g, ca, cb), finder.LastGridLength, 0.002f);
            // The ends may lie off their cells' centres by up to half a diagonal, 0.14 m each, so
            // the path may exceed the centre-to-centre chain by about 0.28 m; 0.3 allows for that.
            Assert.True(path.length <= finder.LastGridLength + Cell * 1.5f);
            compared++;
        }
        // Guards against passing without evidence when nearly all pairs were skipped or in plain
        // sight.
        Assert.True(compared >= 10, $"only {compared} searched routes");
    }
}
