namespace Creamery.Game;

/// <summary>One tab of an upgrade panel: its background, its badge and its page.</summary>
[Serializable]
public struct UpgradeTab
{
    public Image tabBg;
    public GameObject alert;
    public GameObject content;
}
