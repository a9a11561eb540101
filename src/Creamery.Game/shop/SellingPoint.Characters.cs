namespace Creamery.Game;

// Members the carriers use; stand-ins until the selling point's own file provides them.
public partial class SellingPoint
{





}
