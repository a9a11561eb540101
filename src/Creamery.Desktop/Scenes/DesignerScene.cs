using Creamery.Game;

namespace Creamery.Desktop;

/// <summary>
/// The shop on a new day, played through the designer: the player is stood in the pantry, which opens the designer;
/// the designer bot pours the order and, unless DESIGNER_SERVE is "0", serves it, so the shop comes back with the
/// designed ice cream on every ice cream. A run of frames catches the pour, the result panel or the shop after it.
/// </summary>
public static class DesignerTourScene
{
    public static void Build(World world, GameOptions options)
    {
        var gm = ShopContent.Build(world, ShopVariant.Regular);
        var tour = new GameObject("DesignerTour").AddComponent<DesignerTour>();
        tour.gm = gm;
        tour.serve = Environment.GetEnvironmentVariable("DESIGNER_SERVE") != "0";
    }
}
