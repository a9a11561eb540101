namespace Creamery.Game;

/// <summary>A hired cashier or assistant.</summary>
public partial class Worker : CharacterBase
{
}
