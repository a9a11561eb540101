namespace Creamery.Game;

/// <summary>
/// One ring of a cream tube: where the rope enters, crosses and leaves the corner at its skeleton point, which way
/// it runs there, and which way the seam of the tube points.
/// </summary>
public sealed class RopeRingDescription
{
    public float inDistanceFromRoot;
    public float middleDistanceFromRoot;
    public float outDistanceFromRoot;
    public Vector3 bonePosition;
    public Vector3 inPosition;
    public Vector3 middlePosition;
    public Vector3 outPosition;
    public Vector3 sideVector;
    public Vector3 inSideVector;
    public Vector3 outSideVector;
    public Vector3 inForward;
    public Vector3 middleForward;
    public Vector3 outForward;
    public RopeRingDescription? previous;
    public RopeRingDescription? next;
    public int boneIndex;
    public int ringIndex;

    /// <summary>
    /// A copy used as a cap: it keeps the placement and forwards of this ring but none of its links, its out side
    /// vector or its out distance, so the cap ring closes the tube with a zero seam.
    /// </summary>
    public RopeRingDescription Clone() => new()
    {
        bonePosition = bonePosition,
        inPosition = inPosition,
        middlePosition = middlePosition,
        outPosition = outPosition,
        inForward = inForward,
        middleForward = middleForward,
        outForward = outForward,
        boneIndex = boneIndex,
        inDistanceFromRoot = inDistanceFromRoot,
        inSideVector = inSideVector,
        middleDistanceFromRoot = middleDistanceFromRoot,
    };
}
