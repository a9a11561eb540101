namespace Creamery.Game;

/// <summary>
/// A tabbed popup of upgrade items. It always opens on its first tab, scaling in; closing it at an online shop
/// collects that shop's revenue. The hiring buttons also call <see cref="UnlockWorker"/>.
/// </summary>
public class UpgradePanel : Behaviour
{
    /// <summary>The layout node holding the tabs' pages; rebuilt after every tab change.</summary>
    public RectTransform content = null!;
    /// <summary>The node that scales in and out.</summary>
    public Transform popup = null!;
    public UpgradeTab[] tabs = Array.Empty<UpgradeTab>();
    public Color activeTabColor = Color.white;
    public Color inactiveTabColor = Color.gray;
    public int currentActiveTab = -1;

    /// <summary>Shows the panel on its first tab.</summary>
    public void LoadPopup()
    {
        currentActiveTab = -1;
        ActivateTab(0);
        gameObject.SetActive(true);
        ShopSounds.Play(ShopSounds.PanelOpen, 0.7f);
        popup.localScale = Vector3.Zero;
        popup.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void HidePopup()
    {
        var panel = gameObject;
        ShopSounds.Play(ShopSounds.PanelClose, 0.7f);
        popup.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => panel.SetActive(false));
        if (GameManager.Instance.player?.currentInteractionPoint is OnlineShop shop) shop.CollectAllRevenue();
    }

    /// <summary>Shows one tab's page and hides the others; every tab's badge is cleared.</summary>
    public void ActivateTab(int tabIndex)
    {
        if (tabIndex == currentActiveTab) return;
        currentActiveTab = tabIndex;
        for (int j = 0; j < tabs.Length; j++)
        {
            bool active = j == tabIndex;
            tabs[j].tabBg.color = active ? activeTabColor : inactiveTabColor;
            tabs[j].alert?.SetActive(false);
            tabs[j].content.SetActive(active);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    /// <summary>Hires a worker: index 0 is the cashier, any other index an assistant.</summary>
    public void UnlockWorker(int index)
    {
        var gm = GameManager.Instance;
        gm.upgradeCenter.SpawnWorker(index);
        ShopEffects.Hired(index == 0 ? gm.cashCounter.transform.position : gm.pantry.transform.position);
        if (index == 0) gm.cashCounter.Unlock();
        else gm.saveFile.unlockedAssistants += 1;
    }
}
