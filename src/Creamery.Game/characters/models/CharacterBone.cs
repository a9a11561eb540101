namespace Creamery.Game;

/// <summary>The bones of both character models, as indices into <see cref="CharacterPoser.bones"/>.</summary>
public enum CharacterBone
{
    Hips, Chest, Head,
    UpperArmL, ForeArmL, HandL,
    UpperArmR, ForeArmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}
