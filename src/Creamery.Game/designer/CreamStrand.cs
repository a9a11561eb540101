namespace Creamery.Game;

/// <summary>One uninterrupted pour of one flavour or one pair of flavours: its particles in emission order.</summary>
public sealed class CreamStrand
{
    public List<CreamParticle> Particles = new();
}
