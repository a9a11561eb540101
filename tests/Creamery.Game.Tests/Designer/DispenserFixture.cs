/*
 * Builds a small scene around one dispenser so that tests can pour from it. The constructor wires
 * the templates, a root object that carries the dispenser, machine and renderer, the nozzle and
 * the pieces of each tap. A test then sets what it needs and drives the scene through Step, which
 * advances the shared world frame by frame. The nested controller supplies the flavour lists and
 * counts the experience it is given per flavour. Disposing the fixture disposes the world.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>A dispenser at the origin with its nozzle, three taps, particle and strand templates, machine and renderer.</summary>
internal sealed class DispenserFixture : IDisposable
{
    public sealed class Controller : ICreamDesignController
    {
        public bool proceduralLvl { get; set; }
        /// <summary>
        /// This is levelFlavors in reverse, so a test can tell from taps 0 and 2 which list was
        /// read; tap 1 has flavour 1 in both.
        /// </summary>
        public int[] proceduralFlavors { get; set; } = { 2, 1, 0 };
        public int[] levelFlavors { get; set; } = { 0, 1, 2 };
        public List<MeshFilter> creamStrands { get; } = new();
        public MaterialData materialData { get; } = new();
        /// <summary>
        /// Holds one counter for each flavour number from 0 to 2; addXp throws on other numbers.
        /// </summary>
        public readonly int[] xp = new int[3];
        public void addXp(int flavorID) => xp[flavorID]++;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so a world already exists when the first
    /// template is created.
    /// </summary>
    public readonly World world = new();
    public readonly CreamDispenser dispenser;
    public readonly CreamMachine machine;
    public readonly CreamRenderer renderer;
    public readonly Controller controller = new();
    public static readonly Color[] Creams = { new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1) };

    public DispenserFixture()
    {
        var particleTemplate = GameObject.CreateTemplate("CreamParticle");
        var particle = particleTemplate.AddComponent<CreamParticle>();
        var strandTemplate = GameObject.CreateTemplate("Strand");
        strandTemplate.AddComponent<MeshFilter>();
        strandTemplate.AddComponent<MeshRenderer>();
        strandTemplate.AddComponent<CreamSkin>().sides = 8;

        var root = new GameObject("Dispenser");
        dispenser = root.AddComponent<CreamDispenser>();
        machine = root.AddComponent<CreamMachine>();
        renderer = root.AddComponent<CreamRenderer>();
        machine.dispenser = dispenser;
        renderer.dispenser = dispenser;
        var nozzle = new GameObject("Nozzle");
        dispenser.creamTap = nozzle.transform;
        dispenser.creamParticlePrefab = particle;
        dispenser.creamStrandPrefab = strandTemplate;
        dispenser.creamRenderer = renderer;
        dispenser.creamMachineScript = machine;
        dispenser.thickness = 0.5f;
        dispenser.pourGravity = 0f;
        dispenser.flavorMats = new[] { new Material("Cream") };
        dispenser.iceCreamManagerScript = controller;
        dispenser.taps = new Transform[3];
        dispenser.container = new Transform[3];
        dispenser.tapBtns = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            dispenser._flavorConfig.flavorData.Add(new flavorData { creamColor = Creams[i], tapColor = Creams[i] * 0.5f });
            dispenser.taps[i] = Piece("Tap" + i);
            dispenser.container[i] = Piece("Container" + i);
            var button = new GameObject("Button" + i);
            button.transform.localPosition = new Vector3(0, 12.5f, 0);
            dispenser.tapBtns[i] = button.transform;
        }
        machine.stackRadii = new List<float> { 10, 8, 6 };
    }

    private static Transform Piece(string name)
    {
        var go = new GameObject(name);
        // Each piece gets its own Material object, so recolouring one tap or container does not
        // show on the others.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Container");
        return go.transform;
    }

    public void Step(int frames, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public void Dispose() => world.Dispose();
}
