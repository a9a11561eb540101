namespace Creamery.Game;

/// <summary>The carried stack and model choice that workers rely on.</summary>
public partial class CharacterBase
{





}
