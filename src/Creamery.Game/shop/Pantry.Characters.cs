namespace Creamery.Game;

// Members the carriers use; stand-ins until the pantry's own file provides them.
public partial class Pantry
{


}
