using Creamery.Game;

namespace Creamery.Desktop;

/// <summary>
/// The shop on a new day, played through the designer: the player is stood in the pantry, which opens the designer;
/// the designer bot pours the order and, unless DESIGNER_SERVE is "0", serves it, so the shop comes back with the
/// designed ice cream on every ice cream (DESIGNER_DAY picks the day's flavour, DESIGNER_CLOSEUP below 1 then brings the camera closer). A run of frames
/// catches the pour, the result panel or the shop after it.
/// </summary>
public static class DesignerTourScene
{
    public static void Build(World world, GameOptions options)
    {
        var gm = ShopContent.Build(world, ShopVariant.Regular);
        var tour = new GameObject("DesignerTour").AddComponent<DesignerTour>();
        tour.gm = gm;
        tour.serve = Environment.GetEnvironmentVariable("DESIGNER_SERVE") != "0";
        // DESIGNER_CLOSEUP=0.5 brings the shop camera to half its distance once the design is served
        if (float.TryParse(Environment.GetEnvironmentVariable("DESIGNER_CLOSEUP"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float k) && k > 0.1f && k <= 1f)
            tour.closeUp = k;
        // DESIGNER_DAY=n plays the flavour of day n
        if (int.TryParse(Environment.GetEnvironmentVariable("DESIGNER_DAY"), out int day) && day > 0) tour.day = day;
    }
}
