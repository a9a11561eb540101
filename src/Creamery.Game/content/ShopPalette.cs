/*
 * Holds the shared colours as red, green, blue and, where given, alpha, each from 0 to 1. Builders
 * read them directly or through the aliases in ShopLoopBuild, so a change here reaches both. The
 * quest pointer's sprite in ShopUi writes the Guide pink out again as numbers, so those two must
 * be changed together.
 */
namespace Creamery.Game;

/// <summary>The shop's soft pastel colours.</summary>
public static class ShopPalette
{
    public static readonly Color Floor = new(0.98f, 0.90f, 0.84f);
    public static readonly Color FloorTile = new(0.97f, 0.86f, 0.81f);
    public static readonly Color Wall = new(0.99f, 0.80f, 0.82f);
    /// <summary>
    /// Also colours the skirting, the sign's posts and the giant cone's cherry.
    /// </summary>
    public static readonly Color WallTrim = new(0.93f, 0.62f, 0.70f);
    public static readonly Color Outside = new(0.80f, 0.88f, 0.80f);
    public static readonly Color Path = new(0.90f, 0.86f, 0.80f);
    public static readonly Color Door = new(0.72f, 0.84f, 0.96f);
    public static readonly Color Mint = new(0.62f, 0.88f, 0.78f);
    public static readonly Color MintDark = new(0.40f, 0.72f, 0.60f);
    public static readonly Color Sky = new(0.62f, 0.78f, 0.97f);
    public static readonly Color Lavender = new(0.77f, 0.69f, 0.95f);
    public static readonly Color Butter = new(1.00f, 0.88f, 0.52f);
    public static readonly Color Pink = new(1.00f, 0.66f, 0.76f);
    public static readonly Color Peach = new(1.00f, 0.76f, 0.66f);
    public static readonly Color Vanilla = new(1.00f, 0.96f, 0.86f);
    public static readonly Color Waffle = new(0.86f, 0.64f, 0.42f);
    public static readonly Color Wood = new(0.93f, 0.78f, 0.62f);
    public static readonly Color Cash = new(0.55f, 0.82f, 0.52f);
    public static readonly Color Coin = new(1.00f, 0.80f, 0.25f);
    public static readonly Color Locked = new(0.87f, 0.83f, 0.96f);
    /// <summary>
    /// Darker than Locked so that the dashed border stands out on the tint.
    /// </summary>
    public static readonly Color LockedDash = new(0.66f, 0.58f, 0.88f);
    public static readonly Color LockedMetal = new(0.80f, 0.80f, 0.88f);
    /// <summary>Silhouettes of what a locked zone will hold.</summary>
    public static readonly Color Ghost = new(0.78f, 0.75f, 0.88f, 0.7f);
    public static readonly Color Lawn = new(0.70f, 0.84f, 0.70f);
    /// <summary>
    /// Shared by the hedges and the trees' lower crowns.
    /// </summary>
    public static readonly Color Hedge = new(0.55f, 0.80f, 0.62f);
    /// <summary>
    /// Path darkened by 0.06 to 0.07 per channel, enough for a faint line.
    /// </summary>
    public static readonly Color PathJoint = new(0.84f, 0.79f, 0.73f);
    public static readonly Color Ink = new(0.36f, 0.22f, 0.32f);
    /// <summary>Guidance arrows over places, the same pink as the screen-edge pointer.</summary>
    public static readonly Color Guide = new(0.95f, 0.42f, 0.58f);
    /// <summary>
    /// The low alpha makes this a translucent shadow, used on the floor and behind interface
    /// elements.
    /// </summary>
    public static readonly Color Shade = new(0.25f, 0.10f, 0.15f, 0.22f);
}
