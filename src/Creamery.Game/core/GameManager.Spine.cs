namespace Creamery.Game;

// Day-cycle and designed-ice-cream members that start-up and money call. They stand in until the designer's part of
// the game manager arrives in this branch; that part replaces this whole file.
public partial class GameManager
{
    /// <summary>Shows the current day (the designer's part also starts the day timer here).</summary>
    public void CalculateDay()
    {
        if (currentDayText is not null) currentDayText.text = "Day " + currentDay;
    }

    /// <summary>Unlocks the day cycle once exactly four selling points are open.</summary>
    public void ShowDayCycleUnlock()
    {
        if (isDayCycleUnlocked || unlockedSellingPoints.Count != 4) return;
        isDayCycleUnlocked = true;
        Store.SetInt(KEY_DAYCYCLEUNLOCK, 1);
        if (currentDaySlider is not null) currentDaySlider.gameObject.SetActive(true);
        if (flavorOfTheDaySetup is not null) flavorOfTheDaySetup.SetActive(true);
        CalculateDay();
    }

    /// <summary>Loads the stored design and shows it on every shop ice cream.</summary>
    public void AssignIceCreamMesh()
    {
        var registry = IceCreamRegistry.Current;
        registry.AssignIceCreamMesh(StrandMaterial, out _);
        iceCreamMesh = registry.iceCreamMesh;
        iceCreamMaterials = registry.iceCreamMaterials;
    }

    private static Material StrandMaterial(int flavour1, int flavour2, Color color1, Color color2)
    {
        var m = new Material("Cream");
        m.SetColor("_Color1", color1);
        m.SetColor("_Color2", color2);
        return m;
    }
}
