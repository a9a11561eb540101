namespace Creamery.Game;

/// <summary>Copies the particle positions of every strand into its cream skin, every frame.</summary>
public sealed class CreamRenderer : Behaviour
{
    public CreamDispenser? dispenser;

    /// <summary>One skin per strand, in the order of the dispenser's strands.</summary>
    public List<CreamSkin> creamSkins = new();

    /// <summary>
    /// Frames after which the cream skin's rebuild is compiled on a worker thread (<see cref="CreamSkin.WarmUp"/>):
    /// late enough to leave the start alone, long before anyone can pour.
    /// </summary>
    public const int WarmUpAfterFrames = 30;

    private int _framesRun;

    protected override void Start()
    {
        creamSkins = new List<CreamSkin>();
    }

    protected override void Update()
    {
        if (_framesRun < WarmUpAfterFrames && ++_framesRun == WarmUpAfterFrames) CreamSkin.WarmUp();
        if (dispenser is null) return;
        var strands = dispenser.strands;
        for (int i = 0; i < creamSkins.Count && i < strands.Count; i++)
        {
            var skin = creamSkins[i];
            if (!Object.IsAlive(skin)) continue; // a destroyed skin still holds its index
            // refilled in place: the skin reads the list only, so a fresh list per frame would be garbage
            var positions = skin.particles;
            positions.Clear();
            var particles = strands[i].Particles;
            for (int p = 0; p < particles.Count; p++) positions.Add(particles[p].transform.position);
        }
    }
}
