namespace Creamery.Game;

// Members the player uses; stand-ins until the spawner's own file provides them.
public partial class NPCManager
{
    /// <summary>The money worth of a tip stack, by the VIP tips level.</summary>
    public UpgradeSO vipTipData = null!;
    /// <summary>The customers in the shop.</summary>
    public List<NPC> npcList = new();
}
