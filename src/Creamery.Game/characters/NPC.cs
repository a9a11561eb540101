namespace Creamery.Game;

/// <summary>A customer.</summary>
public partial class NPC : CharacterBase
{
}
