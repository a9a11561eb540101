namespace Creamery.Game;

/// <summary>Bends the hands onto the tray or the pile during the inverse-kinematics pass.</summary>
public partial class CharacterIK : Behaviour
{
    public bool ikActive;
    public bool leftHandIK;
    public bool rightHandIK;
}
