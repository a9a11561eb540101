namespace Creamery.Game;

/// <summary>Sends customers into the shop.</summary>
public partial class NPCManager : Behaviour
{
}
