namespace Creamery.Game;

// Members the player uses; stand-ins until the online shop's own file provides them.
public partial class OnlineShop
{



}
