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
    public RopeRingDescription Clone()
    {
        var cap = new RopeRingDescription();
        cap.CopyCapFrom(this);
        return cap;
    }

    /// <summary>Makes this the cap copy of <paramref name="ring"/> (see <see cref="Clone"/>), whatever it held before.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void CopyCapFrom(RopeRingDescription ring)
    {
        Reset();
        bonePosition = ring.bonePosition;
        inPosition = ring.inPosition;
        middlePosition = ring.middlePosition;
        outPosition = ring.outPosition;
        inForward = ring.inForward;
        middleForward = ring.middleForward;
        outForward = ring.outForward;
        boneIndex = ring.boneIndex;
        inDistanceFromRoot = ring.inDistanceFromRoot;
        inSideVector = ring.inSideVector;
        middleDistanceFromRoot = ring.middleDistanceFromRoot;
    }

    /// <summary>Back to a new description's values, for reuse.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Reset()
    {
        inDistanceFromRoot = middleDistanceFromRoot = outDistanceFromRoot = 0f;
        bonePosition = inPosition = middlePosition = outPosition = default;
        sideVector = inSideVector = outSideVector = default;
        inForward = middleForward = outForward = default;
        previous = next = null;
        boneIndex = ringIndex = 0;
    }
}
