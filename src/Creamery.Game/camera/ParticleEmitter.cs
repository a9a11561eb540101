namespace Creamery.Game;

/// <summary>
/// The emission switch of a burst of particles. Effects turn it on and off; while it is on, the emitter counts the
/// time it has emitted, which is what the effects' timings are checked against.
/// </summary>
public class ParticleEmitter : Behaviour
{
    /// <summary>Whether the emitter is emitting now.</summary>
    public bool emissionEnabled;
    /// <summary>Seconds spent emitting since the object was created.</summary>
    public float emittedTime;

    protected override void Update()
    {
        if (emissionEnabled) emittedTime += Time.deltaTime;
    }
}
