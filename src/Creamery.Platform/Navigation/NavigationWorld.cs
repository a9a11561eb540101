namespace Creamery.Platform;

/// <summary>The navigation grid and agents of one world.</summary>
public sealed class NavigationWorld
{
    private readonly World _world;
    internal NavigationWorld(World world) => _world = world;
    internal void Update(float dt) { }
}
