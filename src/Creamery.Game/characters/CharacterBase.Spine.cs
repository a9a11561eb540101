namespace Creamery.Game;

// Members the onboarding reads, standing in until the characters' own file declares them.
public partial class CharacterBase
{
    /// <summary>The character's stats, held by value.</summary>
    public WorkerData data;
}
