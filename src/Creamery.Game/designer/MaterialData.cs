namespace Creamery.Game;

/// <summary>The flavours of every strand of a designed ice cream, in strand order (stored as JSON).</summary>
[Serializable]
public class MaterialData
{
    public List<MaterialInfo> materialList = new();
}
