namespace Creamery.Game;

/// <summary>What the dispenser needs of the design game controller that runs the pouring game.</summary>
public interface ICreamDesignController
{
    /// <summary>Whether the current level is generated rather than authored.</summary>
    bool proceduralLvl { get; }

    /// <summary>Flavour index of each tap on a generated level.</summary>
    int[] proceduralFlavors { get; }

    /// <summary>Flavour index of each tap on the current authored level.</summary>
    int[] levelFlavors { get; }

    /// <summary>The mesh holders of the poured strands, one per strand, in pour order.</summary>
    List<MeshFilter> creamStrands { get; }

    /// <summary>The flavours of the poured strands, parallel to <see cref="creamStrands"/>.</summary>
    MaterialData materialData { get; }

    /// <summary>Adds one poured unit for tap <paramref name="flavorID"/>.</summary>
    void addXp(int flavorID);
}
