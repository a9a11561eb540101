namespace Creamery.Game;

/// <summary>One stretch of a recorded pour: which taps are held (in press order) and for how many emissions.</summary>
[Serializable]
public class PourSegment
{
    /// <summary>Tap indices held during the stretch, in the order they were pressed; empty for a pause.</summary>
    public int[] taps = Array.Empty<int>();

    /// <summary>Emissions (0.02 s each) the stretch lasts; the last stretch runs until the shape is complete.</summary>
    public int emissions;
}
