namespace Creamery.Platform;

/// <summary>How a root canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over the 3-D picture, in screen pixels scaled by the canvas scaler.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed by its transform in the 3-D world, projected by the main camera and drawn facing it.</summary>
    WorldSpace,
}
