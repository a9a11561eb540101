namespace Creamery.Game;

/// <summary>
/// Developer keys of the desktop build: one button adds 1000 money, the other switches to the next character model
/// (which restarts the scene). F9 and F10 hold these buttons; the desktop puts the keys into a
/// scene only when asked to (a normal game has none).
/// </summary>
public sealed class DevKeys : Behaviour
{
    /// <summary>Puts the developer keys into the current world's scene.</summary>
    public static DevKeys Attach() => new GameObject("DevKeys").AddComponent<DevKeys>();

    public const string AddMoneyButton = "DevAddMoney";
    public const string NextCharacterButton = "DevNextCharacter";
    public const float MoneyStep = 1000f;
    /// <summary>Character models to cycle through (the detailed one and the stick man).</summary>
    public const int CharacterModels = 2;

    protected override void Awake()
    {
        world.Input.BindKey(Key.F9, AddMoneyButton);
        world.Input.BindKey(Key.F10, NextCharacterButton);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (Input.GetButtonDown(AddMoneyButton)) gm.AddMoneyForTesting(MoneyStep);
        if (Input.GetButtonDown(NextCharacterButton)) gm.Dev_ChangeCharacterModels((gm.characterModelsIndex + 1) % CharacterModels);
    }
}
