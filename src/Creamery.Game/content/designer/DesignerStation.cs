namespace Creamery.Game;

/// <summary>
/// The ice cream designer as the shop scene places it: the dressed pouring station far off the shop floor, where
/// only the designer's cameras look, with its interface (hidden until the game switches to the designer), and the
/// shop's flavour-of-the-day display beside the pantry and in the top bar.
/// </summary>
public static class DesignerStation
{
    /// <summary>Where the station stands: far enough that the shop camera never sees it.</summary>
    public static readonly Vector3 Position = new(0f, 30f, 400f);

    public static iceCreamManager Build(World world, GameManager gm)
    {
        world.MakeCurrent();
        var scene = DesignerScene.Build(Position, gm);
        FlavourOfTheDay.Build(gm, scene.manager);
        // the designer's controller runs only while the designer is shown; the game switches it on and off
        scene.manager.enabled = false;
        return scene.manager;
    }
}
