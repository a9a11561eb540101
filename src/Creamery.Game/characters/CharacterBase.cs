namespace Creamery.Game;

/// <summary>Base of the player, the customers and the workers: model choice and the carried stack.</summary>
public partial class CharacterBase : Behaviour
{
}
