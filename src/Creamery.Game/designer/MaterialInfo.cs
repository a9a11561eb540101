namespace Creamery.Game;

/// <summary>The flavours of one poured strand: the tap indices of its two slots and their cream colours.</summary>
[Serializable]
public class MaterialInfo
{
    /// <summary>Tap index of the strand's first flavour slot.</summary>
    public int color1;

    /// <summary>Tap index of the strand's second flavour slot.</summary>
    public int color2;

    /// <summary>Cream colour of the first slot ("_Color1" of the strand material).</summary>
    public Color col1;

    /// <summary>Cream colour of the second slot ("_Color2" of the strand material).</summary>
    public Color col2;
}
