namespace Creamery.Game;

/// <summary>The design levels, in day order: level n (1-based) is entry n − 1.</summary>
[Serializable]
public class levelConfig
{
    public List<levelData> levelData = new();
}
