namespace Creamery.Platform;

/// <summary>Rendering services the game asks for directly (off-screen pictures).</summary>
public interface IRenderService
{
}

/// <summary>The render service of a world without a window.</summary>
public sealed class HeadlessRenderService : IRenderService
{
}
