namespace Creamery.Platform;

/// <summary>What a navigation grid is baked from: walkable floor areas, static obstacles and the agent size.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Walkable floor rectangles; the grid covers their bounding box.</summary>
    public readonly List<NavArea> areas = new();

    /// <summary>Static boxes that block walking.</summary>
    public readonly List<NavObstacle> obstacles = new();

    /// <summary>Edge of one square grid cell in metres.</summary>
    public float cellSize = 0.2f;

    /// <summary>Obstacles and the edges of the walkable area are kept this far from an agent's centre.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Boxes starting higher than this above the floor pass over an agent's head.</summary>
    public float agentHeight = 2f;

    /// <summary>Boxes whose top is at most this high above the floor (mats, thresholds) are walked over.</summary>
    public float stepHeight = 0.05f;

    /// <summary>A grid larger than this many cells is refused, so a unit mistake cannot exhaust memory.</summary>
    public const int MaxCells = 4_000_000;

    public NavBakeSettings() { }

    public NavBakeSettings(float cellSize, float agentRadius, params NavArea[] areas)
    {
        this.cellSize = cellSize;
        this.agentRadius = agentRadius;
        this.areas.AddRange(areas);
    }

    /// <summary>A deep copy, so later changes of the caller's lists do not touch a baked grid.</summary>
    public NavBakeSettings Clone()
    {
        var c = new NavBakeSettings { cellSize = cellSize, agentRadius = agentRadius, agentHeight = agentHeight, stepHeight = stepHeight };
        c.areas.AddRange(areas);
        c.obstacles.AddRange(obstacles);
        return c;
    }

    /// <summary>Why these settings cannot be baked, or null when they can.</summary>
    internal string? Problem()
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) return $"cell size must be a positive number (got {cellSize})";
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius)) return $"agent radius must be zero or positive (got {agentRadius})";
        if (!(agentHeight > 0f) || !float.IsFinite(agentHeight)) return $"agent height must be positive (got {agentHeight})";
        if (!float.IsFinite(stepHeight)) return $"step height must be a number (got {stepHeight})";
        if (areas.Count == 0) return "no walkable area given";
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (!a.IsValid) return $"walkable area {i} is empty or not finite: {a}";
            minX = MathF.Min(minX, a.minX); minZ = MathF.Min(minZ, a.minZ);
            maxX = MathF.Max(maxX, a.maxX); maxZ = MathF.Max(maxZ, a.maxZ);
        }
        double cells = Math.Ceiling((maxX - minX) / cellSize) * Math.Ceiling((maxZ - minZ) / cellSize);
        if (cells > MaxCells) return $"the grid would have {cells:0} cells (at most {MaxCells}); use a larger cell size";
        for (int i = 0; i < obstacles.Count; i++)
            if (!obstacles[i].IsValid) return $"obstacle {i} is not finite";
        return null;
    }
}
