namespace Creamery.Game;

// Members the player uses; stand-ins until the spawner's own file provides them.
public partial class NPCManager
{
}
