namespace Creamery.Game;

// Members the player uses; stand-ins until the game manager's own files provide them.
public partial class GameManager
{


}
