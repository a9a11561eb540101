namespace Creamery.Platform;

/// <summary>The physics of one world.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { }
    internal void DispatchTriggers() { }
    public void Dispose() { }
}
