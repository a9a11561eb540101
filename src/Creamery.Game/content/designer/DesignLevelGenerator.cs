namespace Creamery.Game;

/// <summary>
/// Makes the target of a design level the way a player would: replays the level's recorded pour on a fresh designer
/// in a world of its own, then takes the poured units per tap as the level's targets and the strands, combined into
/// one mesh with one submesh per strand, as the target model (Base64 of the mesh byte format, with the strands'
/// colours). A player who pours the same taps therefore can match the target fully.
/// </summary>
public static class DesignLevelGenerator
{
    /// <summary>Frame length of the replay: one emission per frame.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>Longest replay, in frames, before the shape must be complete.</summary>
    private const int MaxFrames = 50 * 120;

    /// <summary>
    /// Fills <see cref="levelData.flavorTargets"/>, <see cref="levelData.targetMesh"/> and
    /// <see cref="levelData.targetMaterials"/> of <paramref name="level"/> from its <see cref="levelData.pour"/>.
    /// The calling thread's current world is left as it was.
    /// </summary>
    public static void Generate(levelData level, flavorConfig flavors, iceCreamConfig shapes)
    {
        var previous = World.CurrentOrNull;
        var world = new World();
        try
        {
            var recipe = new levelData
            {
                flavors = level.flavors,
                flavorTargets = new int[level.flavors.Length],
                iceCreamType = level.iceCreamType,
            };
            var rig = new DesignerRig(Vector3.Zero, new levelConfig { levelData = { recipe } }, flavors, shapes);
            world.Step(StepSeconds);
            rig.manager.ReInit(1);
            world.Step(StepSeconds);

            var held = new List<int>();
            int frames = 0;
            for (int s = 0; s < level.pour.Count && !rig.machine.iceCreamCompleted; s++)
            {
                var segment = level.pour[s];
                Hold(rig.manager, held, segment.taps);
                bool last = s == level.pour.Count - 1;
                for (int f = 0; (last || f < segment.emissions) && !rig.machine.iceCreamCompleted && frames < MaxFrames; f++, frames++)
                    world.Step(StepSeconds);
            }
            if (!rig.machine.iceCreamCompleted)
                throw new InvalidOperationException("the recorded pour ends before the shape is complete");
            Hold(rig.manager, held, Array.Empty<int>());

            // the last particles land and every tube is rebuilt from its final particles
            for (int f = 0; f < 50; f++) world.Step(StepSeconds);
            var skins = rig.renderer.creamSkins;
            for (int i = 0; i < skins.Count; i++) skins[i].UpdateMesh();

            level.flavorTargets = (int[])rig.manager.curTargets.Clone();
            var materials = rig.manager.materialData;
            var holder = IceCreamStorage.GenerateCombinedMesh(rig.manager.creamStrands, materials);
            var mesh = holder.GetComponent<MeshFilter>()!.sharedMesh!;
            mesh.name = "Target";
            level.targetMesh = MeshSerializer.ToBase64(mesh);
            level.targetMaterials = materials;
        }
        finally
        {
            world.Dispose();
            previous?.MakeCurrent();
        }
    }

    /// <summary>Releases the held taps that <paramref name="next"/> lacks, then presses its new ones in order.</summary>
    public static void Hold(iceCreamManager manager, List<int> held, int[] next)
    {
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (Array.IndexOf(next, held[i]) >= 0) continue;
            manager.stopPouring(held[i]);
            held.RemoveAt(i);
        }
        for (int i = 0; i < next.Length; i++)
        {
            if (held.Contains(next[i])) continue;
            manager.startPouring(next[i]);
            held.Add(next[i]);
        }
    }
}
