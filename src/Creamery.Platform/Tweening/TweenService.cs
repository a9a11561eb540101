namespace Creamery.Platform;

/// <summary>The tween service of one world.</summary>
public sealed class TweenService
{
    private readonly World _world;
    internal TweenService(World world) => _world = world;

    internal void Update(float dt) { }

    /// <summary>Kills every tween, completing them first when asked.</summary>
    public void KillAll(bool complete) { }
}
