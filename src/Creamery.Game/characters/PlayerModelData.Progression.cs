namespace Creamery.Game;

/// <summary>One selectable character model and its parts.</summary>
[Serializable]
public partial struct PlayerModelData
{
    public GameObject model;
    public Animator animator;
    public CharacterIK ikController;
    public GameObject tray_1;
    public GameObject? tray_2;
    public IceCreamPoints[] trayPoints;
}
