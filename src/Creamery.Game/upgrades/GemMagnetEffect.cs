namespace Creamery.Game;

/// <summary>Flies collected money as coins to the money counter.</summary>
public partial class GemMagnetEffect : Behaviour
{
}
