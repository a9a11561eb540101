namespace Creamery.Platform.Tests.Navigation;

/// <summary>A world with a baked 20 × 10 m floor (x −10..10, z −5..5) and helpers to place agents and measure clearance.</summary>
internal static class NavFixture
{
    public const float Radius = 0.5f;
    public const float Cell = 0.2f;
    public const float Dt = 1f / 60f;

    public static NavBakeSettings Floor(params NavObstacle[] obstacles)
    {
        var s = new NavBakeSettings(Cell, Radius, new NavArea(-10f, -5f, 10f, 5f));
        s.obstacles.AddRange(obstacles);
        return s;
    }

    public static World WorldWith(params NavObstacle[] obstacles)
    {
        var w = new World();
        Assert.True(w.Navigation.Bake(Floor(obstacles)));
        return w;
    }

    public static NavAgent Agent(Vector3 at, float stoppingDistance = 0f, float speed = 3.5f, string name = "agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.stoppingDistance = stoppingDistance;
        a.speed = speed;
        return a;
    }

    /// <summary>The game's arrival test, as its scripts write it.</summary>
    public static bool Arrived(NavAgent a) =>
        !a.pathPending && a.remainingDistance <= a.stoppingDistance && (!a.hasPath || a.velocity.sqrMagnitude == 0f);

    /// <summary>Distance on the XZ plane from <paramref name="p"/> to the footprint of an upright box turned by <paramref name="yaw"/>.</summary>
    public static float DistanceToBox(Vector3 p, Vector3 center, Vector3 half, float yaw = 0f)
    {
        var local = Vector3.Transform(p - center, Quaternion.Inverse(Quaternion.Euler(0f, yaw, 0f)));
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float Length(NavPath path)
    {
        float sum = 0f;
        for (int i = 1; i < path.corners.Count; i++) sum += Vector3.Distance(path.corners[i - 1], path.corners[i]);
        return sum;
    }
}
