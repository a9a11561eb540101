namespace Creamery.Game;

// Members the carriers use; stand-ins until the pantry's own file provides them.
public partial class Pantry
{
    /// <summary>Where every new ice cream is created before it flies onto its carrier.</summary>
    public Transform spawnPoint = null!;

    /// <summary>Stand-in: the progress display belongs to the pantry.</summary>
    public void ShowProgressBar() { }

    /// <summary>Stand-in: the progress display belongs to the pantry.</summary>
    public void UpdateProgressBar() { }
}
