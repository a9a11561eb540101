namespace Creamery.Game;

/// <summary>Where the rings of one cream tube stand: a linked list of ring descriptions, oldest particle first.</summary>
public sealed class RopeDescription
{
    public List<RopeRingDescription> RingDescriptions = new();

    /// <summary>Number of ring descriptions before the caps were added.</summary>
    public int RingDescriptionsTotal;

    /// <summary>Length of the rope along its ring positions, caps not counted.</summary>
    public float RopeLength;
}
