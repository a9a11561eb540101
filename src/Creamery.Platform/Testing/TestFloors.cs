namespace Creamery.Platform;

/// <summary>Navigation floors shared by the tests and the benchmarks, so both measure the same layout.</summary>
public static class TestFloors
{
    /// <summary>A 30 × 30 m shop floor with a dozen tables and counters, some turned (the same ones every call).</summary>
    public static NavBakeSettings ClutteredShop(float cellSize = 0.2f, float agentRadius = 0.5f)
    {
        var s = new NavBakeSettings(cellSize, agentRadius, new NavArea(-15f, -15f, 15f, 15f));
        var rng = new System.Random(7);
        for (int i = 0; i < 12; i++)
        {
            var c = new Vector3(-10f + (i % 4) * 6.5f + (float)rng.NextDouble(), 0.5f, -9f + (i / 4) * 8f + (float)rng.NextDouble() * 2f);
            var half = new Vector3(0.6f + (float)rng.NextDouble() * 1.5f, 0.5f, 0.4f + (float)rng.NextDouble() * 1.2f);
            s.obstacles.Add(NavObstacle.Box(c, half, i % 3 == 0 ? 35f * i : 0f));
        }
        return s;
    }
}
