namespace Creamery.Game;

/// <summary>One flavour of the designer: the colours of its tap, its cream and its tap button, and its names.</summary>
[Serializable]
public class flavorData
{
    public Color tapColor;
    public Color creamColor;
    public Color tapBtnColor;
    public string flavorName = "";
    public string flavorNameCN = "";
}
