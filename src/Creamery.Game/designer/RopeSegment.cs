namespace Creamery.Game;

/// <summary>The quads between two consecutive rings, four indices each, into the concatenated ring points.</summary>
public sealed class RopeSegment
{
    public List<int> indices = new();
}
