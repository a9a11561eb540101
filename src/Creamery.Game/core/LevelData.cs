using System.Text.Json.Serialization;

namespace Creamery.Game;

/// <summary>
/// A shop level asset. The template is an object tree, so it is not part of the JSON: a level file names the level,
/// and the content code that builds the level's template attaches it before the level is loaded.
/// </summary>
public sealed class LevelData
{
    /// <summary>The level's name as authored.</summary>
    public string name = "";

    /// <summary>The template of the shop level, cloned at the origin by the game manager.</summary>
    [JsonIgnore] public GameObject? levelPrefab;
}
