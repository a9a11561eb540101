namespace Creamery.Game;

// Stand-in for the hand-pose component's switches, which the carriers set.
/// <summary>Bends a character's hands onto its tray or pile.</summary>
public partial class CharacterIK : Behaviour
{
    public bool ikActive;
    public bool leftHandIK;
    public bool rightHandIK;
}
