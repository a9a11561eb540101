namespace Creamery.Game;

public partial class CashCounter
{
    /// <summary>Where the cashier is created and stands.</summary>
    public Transform cashierPosition = null!;
    public Worker? cashier;

    /// <summary>Marks the cashier as hired, here and in the save file.</summary>
    public void Unlock()
    {
        isCashierUnlocked = true;
        GameManager.Instance.saveFile.isCashierUnlocked = true;
    }
}
