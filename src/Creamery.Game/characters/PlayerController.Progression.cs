namespace Creamery.Game;

public partial class PlayerController
{

}
