namespace Creamery.Game;

public partial class Pantry
{
    /// <summary>Where every new ice cream is made before it flies onto its carrier.</summary>
    public Transform spawnPoint = null!;
    /// <summary>The k-th hired assistant is created at entry k and loads there.</summary>
    public Transform[] assistantSpawnPoints = Array.Empty<Transform>();
}
