namespace Creamery.Platform;

/// <summary>Names of the virtual axes and buttons the game reads.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>Development inputs of the designer's dispenser.</summary>
    public const string PourStart = "PourStart";
    public const string PourStop = "PourStop";
    public const string PourChangeColor = "PourChangeColor";
    public const string StartMachine = "startMachine";
}
