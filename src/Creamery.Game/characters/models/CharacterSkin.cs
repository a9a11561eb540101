namespace Creamery.Game;

public enum HairStyle { None, Short, Bun, Spiky, Long }

public enum HatStyle { None, Cap, Beanie, ChefHat, Crown }

/// <summary>
/// The look of one character model: pastel colours for skin, clothes and hair, a hair style, an optional hat and,
/// for VIP customers, a gold crown with sunglasses that reads at a glance from the shop camera.
/// </summary>
[Serializable]
public class CharacterSkin
{
    public Color skin = new(1.00f, 0.84f, 0.72f);
    public Color shirt = new(0.62f, 0.78f, 0.97f);
    public Color pants = new(0.45f, 0.50f, 0.68f);
    public Color shoes = new(0.35f, 0.30f, 0.32f);
    public Color hair = new(0.45f, 0.30f, 0.22f);
    public Color accent = new(1.00f, 0.96f, 0.90f);
    public Color hatColor = new(1.00f, 0.55f, 0.62f);
    public HairStyle hairStyle = HairStyle.Short;
    public HatStyle hat = HatStyle.None;
    /// <summary>An apron over the shirt in the accent colour (the shop's staff).</summary>
    public bool apron;
    public bool sunglasses;
    /// <summary>A cape in the accent colour and a glint of gold: the VIP look.</summary>
    public bool vip;

    private static readonly Color[] Skins =
    {
        new(1.00f, 0.86f, 0.74f), new(0.96f, 0.76f, 0.62f), new(0.84f, 0.62f, 0.46f), new(0.64f, 0.45f, 0.33f),
        new(1.00f, 0.90f, 0.82f),
    };

    private static readonly Color[] Shirts =
    {
        new(0.62f, 0.88f, 0.78f), new(0.62f, 0.78f, 0.97f), new(0.77f, 0.69f, 0.95f), new(1.00f, 0.66f, 0.76f),
        new(1.00f, 0.88f, 0.52f), new(1.00f, 0.76f, 0.66f), new(0.70f, 0.90f, 0.60f), new(0.98f, 0.80f, 0.92f),
    };

    private static readonly Color[] Pants =
    {
        new(0.45f, 0.50f, 0.68f), new(0.55f, 0.45f, 0.40f), new(0.40f, 0.55f, 0.55f), new(0.62f, 0.58f, 0.72f),
        new(0.30f, 0.35f, 0.45f),
    };

    private static readonly Color[] Hairs =
    {
        new(0.30f, 0.20f, 0.16f), new(0.45f, 0.30f, 0.22f), new(0.92f, 0.78f, 0.45f), new(0.80f, 0.42f, 0.28f),
        new(0.20f, 0.18f, 0.22f), new(0.95f, 0.62f, 0.75f), new(0.60f, 0.75f, 0.95f),
    };

    private static readonly Color[] Hats =
    {
        // no strawberry pink: that cap is the player's
        new(1.00f, 0.68f, 0.42f), new(0.55f, 0.75f, 1.00f), new(0.60f, 0.85f, 0.65f), new(1.00f, 0.80f, 0.40f),
    };

    public static readonly Color Gold = new(1.00f, 0.80f, 0.22f);

    /// <summary>The pastel shirts customers are drawn from.</summary>
    public static ReadOnlySpan<Color> ShirtColours => Shirts;

    /// <summary>The player: mint shirt, white apron, a strawberry cap.</summary>
    public static CharacterSkin Player() => new()
    {
        skin = Skins[0], shirt = new Color(0.55f, 0.85f, 0.78f), pants = new Color(0.42f, 0.46f, 0.62f),
        hair = Hairs[1], hairStyle = HairStyle.Short, hat = HatStyle.Cap, hatColor = new Color(1.00f, 0.52f, 0.62f),
        accent = new Color(1.00f, 0.98f, 0.95f), apron = true,
    };

    /// <summary>Shop staff: lavender shirt, apron, a chef's hat.</summary>
    public static CharacterSkin Worker() => new()
    {
        skin = Skins[2], shirt = new Color(0.77f, 0.69f, 0.95f), pants = Pants[4], hair = Hairs[0],
        hairStyle = HairStyle.Short, hat = HatStyle.ChefHat, hatColor = new Color(1f, 1f, 1f), accent = new Color(1.00f, 0.98f, 0.95f), apron = true,
    };

    /// <summary>A regular customer, varied by <paramref name="variant"/> (any integer; the same one gives the same look).</summary>
    public static CharacterSkin Customer(int variant)
    {
        uint h = Mix((uint)variant);
        var s = new CharacterSkin
        {
            skin = Skins[Pick(ref h, Skins.Length)],
            shirt = Shirts[Pick(ref h, Shirts.Length)],
            pants = Pants[Pick(ref h, Pants.Length)],
            hair = Hairs[Pick(ref h, Hairs.Length)],
            hairStyle = (HairStyle)(1 + Pick(ref h, 4)),
            shoes = new Color(0.35f, 0.30f, 0.32f),
        };
        int hat = Pick(ref h, 6);
        if (hat == 0) s.hat = HatStyle.Cap;
        else if (hat == 1) s.hat = HatStyle.Beanie;
        s.hatColor = Hats[Pick(ref h, Hats.Length)];
        s.accent = s.hatColor;
        return s;
    }

    /// <summary>A VIP customer: gold crown, sunglasses, a deep purple suit with a gold cape.</summary>
    public static CharacterSkin Vip(int variant = 0)
    {
        var s = Customer(variant);
        s.shirt = new Color(0.52f, 0.36f, 0.72f);
        s.pants = new Color(0.28f, 0.22f, 0.40f);
        s.shoes = new Color(0.20f, 0.16f, 0.22f);
        s.accent = Gold;
        s.hat = HatStyle.Crown;
        s.hatColor = Gold;
        s.sunglasses = true;
        s.vip = true;
        return s;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    private static int Pick(ref uint h, int n)
    {
        h = Mix(h + 0x9e3779b9);
        return (int)(h % (uint)n);
    }
}
