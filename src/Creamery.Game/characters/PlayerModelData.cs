namespace Creamery.Game;

/// <summary>One selectable character model and the parts the carried stack needs from it.</summary>
[Serializable]
public class PlayerModelData
{
    /// <summary>The model's root, shown or hidden as a whole.</summary>
    public GameObject model = null!;
    public Animator animator = null!;
    public CharacterIK ikController = null!;
    public GameObject tray_1 = null!;
    /// <summary>May be absent.</summary>
    public GameObject? tray_2;
    /// <summary>The model's slots; the first four lie on the first tray, the rest on the second.</summary>
    public IceCreamPoints[] trayPoints = Array.Empty<IceCreamPoints>();
}
