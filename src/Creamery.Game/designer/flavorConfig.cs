namespace Creamery.Game;

/// <summary>The flavour table of the designer; taps name their flavour by index into it.</summary>
[Serializable]
public class flavorConfig
{
    public List<flavorData> flavorData = new();
}
