using System.Globalization;
using System.Collections;

namespace Creamery.Game;

/// <summary>
/// Start-up, money, workers, level loading and reloading, the camera tweens the other places use, and the developer
/// hooks. References that a scene may leave out (labels, panels, the camera follower) are tested before use, so a
/// small test scene can wake a game manager with only the parts it needs.
/// </summary>
public partial class GameManager
{
    /// <summary>Seed offset of the level choice beyond the authored levels: the same index always gives the same level.</summary>
    private const int LevelSeedOffset = 1121997;

    // ---- start-up ----

    protected override void Awake()
    {
        Instance = this;
        if (transitionPanel is not null) transitionPanel.gameObject.SetActive(true);

        GameSettings();

        if (defaultCamPosition is not null && mainCam is not null)
        {
            defaultCamPosition.position = mainCam.transform.position;
            defaultCamPosition.eulerAngles = mainCam.transform.eulerAngles;
        }

        LoadSaveFile();
        ReadOnboardingFlags();
        StoreTreeWithEveryWrite();
        new GameObject("SaveFailureNotice").AddComponent<SaveFailureNotice>();

        if (isPoopScene) doesIceCreamMatch = false;

        if (!isOnboardingDone)
        {
            if (unlockableAreas.Length > 1) unlockableAreas[1].ToggleUnlockSection(false);
            if (unlockableAreas.Length > 0 && unlockableAreas[0].sellingPoints.Length > 1)
                unlockableAreas[0].sellingPoints[1].gameObject.SetActive(false);
            if (pantry is not null) pantry.gameObject.SetActive(false);
        }

        if (!isUpgradeOnboardingDone && upgradeCenter is not null) upgradeCenter.gameObject.SetActive(false);

        if (!isDayCycleUnlocked)
        {
            doesIceCreamMatch = true;
            saveFile.doesIceCreamMatch = true;
            if (currentDaySlider is not null) currentDaySlider.gameObject.SetActive(false);
            if (flavorOfTheDaySetup is not null) flavorOfTheDaySetup.SetActive(false);
        }
        else
        {
            currentDay = saveFile.currentDay;
            // the day timer runs on the day slider; a scene without one has no day cycle to show
            if (currentDaySlider is not null) CalculateDay();
        }

        if (!isPoopScene) StartDesignerSetUp();

        AssignIceCreamMesh();

        UpdateMoney(ReadStoredMoney());

        if (isGlowingScene)
        {
            for (int i = 0; i < glowSceneNPCAnimators.Length; i++)
                glowSceneNPCAnimators[i].Play("Idle", 0, Random.Range(0f, 1f));
        }

        Tweens.SetCapacity(3125, 1950);

        if (transitionPanel is not null)
        {
            var panel = transitionPanel;
            Tweens.ToAlpha(() => panel.color, c => panel.color = c, 0f, 0.3f)
                .SetTarget(panel).SetEase(Ease.Linear)
                .OnComplete(() => panel.gameObject.SetActive(false));
        }
    }

    /// <summary>Starts the designer's set-up (its level and target) on the designer's controller.</summary>
    private void StartDesignerSetUp()
    {
        if (iceCreamManager is not null) iceCreamManager.StartCoroutine(iceCreamManager.init(-1));
    }

    /// <summary>
    /// Caps the frame rate and takes the main camera. Tall screens (height over width above 1.9) get 10 degrees more
    /// field of view so the shop's width still fits.
    /// </summary>
    public void GameSettings()
    {
        Time.targetFrameRate = 60;
        var cam = Camera.main;
        if (cam is null) return;
        mainCam = cam;
        camFollow = cam.GetComponent<camFollow>()!;
        if ((float)Screen.height / Screen.width > 1.9f) cam.fieldOfView += 10f;
        defaultFOV = cam.fieldOfView;
    }

    /// <summary>Loads and places the shop level; the start-up sequence does not call it.</summary>
    public void InitLevel()
    {
        if (testLevel == -99) return;
        levelIndex = testLevel == -1 ? Store.GetInt("LevelIndex", 0) : testLevel - 1;
        if (levelNumber is not null) levelNumber.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

        int n = LevelNumberFor(levelIndex, maxLevels);
        var level = Resources.Load<LevelData>("Levels/Level_" + n.ToString(CultureInfo.InvariantCulture));
        if (level?.levelPrefab is null) return;
        var clone = Instantiate(level.levelPrefab, Vector3.Zero, Quaternion.Identity);
        clone.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// The authored level number (1-based) shown for a level index. Beyond the authored levels the shared generator
    /// is seeded with the index for one draw and then put back, so the other random sequences go on undisturbed.
    /// </summary>
    public static int LevelNumberFor(int levelIndex, int maxLevels)
    {
        if (levelIndex < maxLevels) return levelIndex + 1;
        var saved = Random.state;
        Random.InitState(levelIndex + LevelSeedOffset);
        int n = Random.Range(1, maxLevels + 1);
        Random.state = saved;
        return n;
    }

    public void StartGame() { }

    // ---- money ----

    /// <summary>
    /// Adds <paramref name="value"/> (negative to spend) and refreshes the counter. Money is stored only once the basic
    /// onboarding is done; before that every change re-evaluates the selling-point step instead.
    /// </summary>
    public void UpdateMoney(double value)
    {
        moneyOwned += value;
        if (coinsText is not null) coinsText.text = calcUtils.FormatNumber(moneyOwned);

        if (isOnboardingDone)
        {
            StoreMoney(moneyOwned);
            if (!isZoneUnlockOnboardingDone && moneyOwned >= 100) ShowZoneUnlockOnboarding();
            if (isUpgradeOnboardingDone && !isDayCycleUnlocked) ShowDayCycleUnlock();
        }
        else
        {
            ShowInteractionPointOnboarding(InteractionPointType.SellingPoint);
        }

        if (cashPanel is not null)
        {
            Tweens.Sequence()
                .Append(cashPanel.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
                .Append(cashPanel.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));
        }
    }

    // ---- workers ----

    partial void SpawnAssistants()
    {
        if (saveFile is null || upgradeCenter is null) return;
        if (saveFile.isCashierUnlocked)
        {
            upgradeCenter.SpawnWorker(0);
            if (cashCounter is not null) cashCounter.Unlock();
        }
        if (spawnOnlyVIPs || isGlowingScene || isPoopScene) return;
        for (int index = 1; index <= saveFile.unlockedAssistants; index++) upgradeCenter.SpawnWorker(index);
    }

    /// <summary>Re-reads the stats of every hired worker after a worker upgrade.</summary>
    public void SetWorkerStats()
    {
        foreach (var worker in assistants) worker.SetStats();
    }

    // ---- level end and reload ----

    /// <summary>Fades the screen out and rebuilds the scene, one level further on success.</summary>
    public void ReloadGame(bool isSucces)
    {
        if (isSucces)
        {
            levelIndex += 1;
            Store.SetInt("LevelIndex", levelIndex);
        }
        if (transitionPanel is null)
        {
            world.RequestSceneReload();
            return;
        }
        var panel = transitionPanel;
        panel.gameObject.SetActive(true);
        var w = world;
        Tweens.ToAlpha(() => panel.color, c => panel.color = c, 1f, 0.3f)
            .SetTarget(panel).SetEase(Ease.Linear)
            .OnComplete(() => w.RequestSceneReload());
    }

    public IEnumerator LevelComplete()
    {
        winPanel?.SetActive(true);
        confetti?.SetActive(true);
        yield return null;
    }

    public IEnumerator LevelFailed()
    {
        losePanel?.SetActive(true);
        yield return null;
    }

    // ---- camera ----

    /// <summary>
    /// Moves and turns the main camera to <paramref name="newPos"/> (Linear, after <paramref name="delay"/>); the
    /// callback runs when the turn completes. A duration of 0 places the camera at once.
    /// </summary>
    public void TransitionCamera(Transform newPos, float duration, float delay, Action? callback)
    {
        var node = mainCam.transform;
        node.MoveTo(newPos.position, duration).SetDelay(delay).SetEase(Ease.Linear);
        node.RotateTo(newPos.eulerAngles, duration).SetDelay(delay).SetEase(Ease.Linear).OnComplete(callback);
    }

    /// <summary>
    /// Tweens the field of view, first killing the earlier field-of-view tweens (they target the camera itself; the
    /// movement tweens target its node and keep running).
    /// </summary>
    public void ChangeFOV(float newFOV, float duration, float delay, Action? callback)
    {
        var cam = mainCam;
        Tweens.Kill(cam, false);
        Tweens.To(() => cam.fieldOfView, v => cam.fieldOfView = v, newFOV, duration)
            .SetTarget(cam).SetDelay(delay).SetEase(Ease.Linear).OnComplete(callback);
    }

    /// <summary>The day cycle is presented at the pantry, from the pantry's onboarding view.</summary>
    partial void GetDayCycleCamera(ref Transform? place)
    {
        if (pantry is not null) place = pantry.onboardingCamera;
    }

    // ---- variants ----

    /// <summary>The standing customers of the crowd variant cry, each with a run blend of 0 or 1.</summary>
    public void MakeNpcsCry()
    {
        for (int i = 0; i < glowSceneNPCAnimators.Length; i++)
        {
            var a = glowSceneNPCAnimators[i];
            a.SetFloat("RunBlend", Random.Range(0, 2));
            a.SetTrigger("Sad");
        }
    }

    // ---- developer hooks ----

    public void AddMoneyForTesting(float amount) => UpdateMoney(amount);

    /// <summary>Switches the character models and restarts the scene with them.</summary>
    public void Dev_ChangeCharacterModels(int index)
    {
        characterModelsIndex = index;
        Store.SetInt(KEY_CHARACTERMODEL, index);
        ReloadGame(false);
    }
}
