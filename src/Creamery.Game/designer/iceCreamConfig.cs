namespace Creamery.Game;

/// <summary>The ice cream shapes a design level can name.</summary>
[Serializable]
public class iceCreamConfig
{
    public List<iceCreamData> iceCreamData = new();
}
