namespace Creamery.Game;

/// <summary>Shape of the rings of a cream tube.</summary>
public enum CreamSkinRenderMode : int
{
    /// <summary>Circular rings of <see cref="CreamSkin.sides"/> segments.</summary>
    Default = 0,

    /// <summary>Rings shaped like the outline of <see cref="CreamSkin.OutlineMesh"/>.</summary>
    Mesh = 1,
}
