namespace Creamery.Platform;

/// <summary>Evaluates animators and runs the IK pass of one world.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    internal AnimationSystem(World world) => _world = world;
    internal void Update(float dt) { }
}
