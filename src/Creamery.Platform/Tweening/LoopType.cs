namespace Creamery.Platform;

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value again.</summary>
    Restart,
    /// <summary>Odd passes run backwards, evaluating the same ease at the mirrored time.</summary>
    Yoyo,
    /// <summary>Every pass continues from where the previous one ended (start moves by the change each loop).</summary>
    Incremental,
}
