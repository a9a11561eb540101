namespace Creamery.Game;

/// <summary>Switches on its companion object whenever the star is shown.</summary>
public class starFx : Behaviour
{
    public GameObject activeT = null!;

    protected override void OnEnable()
    {
        activeT.SetActive(true);
    }
}
