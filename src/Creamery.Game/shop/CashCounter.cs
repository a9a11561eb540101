namespace Creamery.Game;

/// <summary>The counter where customers pay.</summary>
public partial class CashCounter : InteractionPoint
{
    /// <summary>Copy of the save file's flag: a cashier has been hired.</summary>
    public bool isCashierUnlocked;
}
