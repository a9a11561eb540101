using System.Collections;
using System.Globalization;

namespace Creamery.Game;

/// <summary>
/// Runs the ice cream designer: loads the level of the day and its target, wires the tap buttons to the dispenser,
/// counts the poured units of every tap, shows the progress, offers the complete-order control once the cone is
/// nearly full, scores the result as a match percentage with one to three stars, and tells the game manager whether
/// the ice cream matches. The interface references are optional, so the designer also runs without its panels (the
/// target generator and the bot's tests drive it that way).
/// </summary>
public sealed class iceCreamManager : Behaviour, ICreamDesignController
{
    public const string LevelsPath = "Designer/Levels";
    public const string FlavorsPath = "Designer/Flavors";
    public const string ShapesPath = "Designer/Shapes";

    // ---- interface ----

    /// <summary>Kind selector of the two-kinds variant.</summary>
    public ScrollSnap? scrollSnap;
    public GameObject? poopVFX;
    public GameObject? poopSelectionPanel;
    public GameObject? flavorButtons;
    public Image? matchProgressBar;
    public Image? generatedIcecreamImg;
    public Image? dayCycleImg;
    public Image? orderImg;
    public Image? targetImg;
    public Image? matchPanelImg;
    public Text? matchLabel;
    public GameObject? nextButton;
    public GameObject? retryButton;

    /// <summary>Result stars; child 1 of each is the lit star.</summary>
    public Transform[] matchStars = Array.Empty<Transform>();

    public Camera? generatedIcecreamCam;
    public Camera? targetCam;
    public GameObject? flavourBoardPoofEffect;
    public GameObject? designPanel;
    public GameObject? matchPanel;
    public Image? levelProgressBar;
    public GameObject? completeOrderBtn;

    /// <summary>Star display beside the tray; its grandparent is shown when the cone is served.</summary>
    public GameObject[] trayStars = Array.Empty<GameObject>();

    /// <summary>Hint 0 is shown on level 1, hint 1 on level 9.</summary>
    public GameObject[] tutorials = Array.Empty<GameObject>();

    // ---- scene ----

    /// <summary>Camera place of the designer.</summary>
    public Transform? camPosition;

    /// <summary>Seed of the generated levels beyond the authored ones.</summary>
    public int seed = 7117;

    public CreamDispenser? dispenerScript;
    public levelConfig? _levelConfig;
    public iceCreamConfig? _iceCreamConfig;

    /// <summary>One target template per authored level, in level order; built from the level data when empty.</summary>
    public GameObject[] iceCreams = Array.Empty<GameObject>();

    public Transform? targetIcecreamPosition;
    public Transform? cone;
    public Transform? tray;

    // ---- run time ----

    /// <summary>The clone of the current level's target.</summary>
    public GameObject? spawnedRef;

    private List<MeshFilter> _creamStrands = new();
    private MaterialData _materialData = new();

    /// <summary>One mesh holder per poured strand, filled by the dispenser.</summary>
    public List<MeshFilter> creamStrands { get => _creamStrands; set => _creamStrands = value; }

    /// <summary>One entry per poured strand, parallel to <see cref="creamStrands"/>.</summary>
    public MaterialData materialData { get => _materialData; set => _materialData = value; }

    /// <summary>Current level number (1-based; the day).</summary>
    public int level;

    public int curXp;
    public int maxXp;

    /// <summary>The level's targets per tap (the level data's own array, never written).</summary>
    public int[] Targets = Array.Empty<int>();

    /// <summary>Poured units per tap.</summary>
    public int[] curTargets = Array.Empty<int>();

    /// <summary>Zero-based index of the authored level in use.</summary>
    public int levelId;

    private bool _proceduralLvl;
    private int[] _proceduralFlavors = new int[3];

    /// <summary>The level is generated; never set back once a day beyond the authored ones was played.</summary>
    public bool proceduralLvl { get => _proceduralLvl; set => _proceduralLvl = value; }

    /// <summary>Flavours drawn for the taps of a generated level; its length is the number of taps.</summary>
    public int[] proceduralFlavors { get => _proceduralFlavors; set => _proceduralFlavors = value; }

    /// <summary>Match percentage of the last pouring frame, 0 to 100.</summary>
    public float percentage;

    /// <summary>Pouring progress: poured units over target units (the fill of <see cref="levelProgressBar"/>).</summary>
    public float progress;

    public GameManager? gameManagerScript;
    public Camera? cam;

    // the cone's place before it was served, so that the next attempt pours into it again
    private Transform? _coneParent;
    private Vector3 _coneLocalPosition;
    private Quaternion _coneLocalRotation = Quaternion.Identity;
    private Vector3 _coneLocalScale = Vector3.One;
    private bool _conePlaceKnown;
    private int _stars;

    /// <summary>Stars of the last scored result (0 before the first).</summary>
    public int stars => _stars;

    /// <summary>The current authored level's tap flavours.</summary>
    public int[] levelFlavors => _levelConfig is null || levelId < 0 || levelId >= _levelConfig.levelData.Count
        ? Array.Empty<int>()
        : _levelConfig.levelData[levelId].flavors;

    private flavorConfig Flavors => dispenerScript!._flavorConfig;

    private bool IsPoopScene => gameManagerScript is not null && gameManagerScript.isPoopScene;

    protected override void Awake() => EnsureContent();

    /// <summary>
    /// Finds the game manager of this world, reads the authored levels, shapes and flavours where the scene left them
    /// empty, builds the target templates and introduces this controller to the dispenser. Runs at wake and again before a level loads, so a controller
    /// whose references were set after it woke still finds its content.
    /// </summary>
    public void EnsureContent()
    {
        if (gameManagerScript is null)
        {
            var gm = GameManager.Instance;
            if (gm is not null && Object.IsAlive(gm) && gm.world == world) gameManagerScript = gm;
        }
        _levelConfig ??= Resources.Load<levelConfig>(LevelsPath);
        _iceCreamConfig ??= Resources.Load<iceCreamConfig>(ShapesPath);
        if (dispenerScript is null) return;
        dispenerScript.iceCreamManagerScript ??= this;
        if (dispenerScript._flavorConfig.flavorData.Count == 0)
        {
            var flavors = Resources.Load<flavorConfig>(FlavorsPath);
            if (flavors is not null) dispenerScript._flavorConfig = flavors;
        }
        if (iceCreams.Length == 0 && _levelConfig is not null && dispenerScript.flavorMats.Length > 0)
            iceCreams = DesignTargets.BuildTemplates(_levelConfig, dispenerScript.flavorMats[0]);
    }

    /// <summary>First set-up: fresh strand list, references, then (a frame later) the level and the dispenser.</summary>
    public IEnumerator init(int index)
    {
        creamStrands = new List<MeshFilter>();
        gameManagerScript = GameManager.Instance;
        cam = Camera.main;
        yield return null;
        loadData(index);
        dispenerScript!.init();
    }

    /// <summary>Clears the previous attempt and loads level <paramref name="index"/> (−1: the current day).</summary>
    public void ReInit(int index)
    {
        // the particles of the previous attempt go with its strands; kept, they would pile up design after design
        // (thousands an hour) and every frame would still visit them
        if (dispenerScript is not null)
            foreach (var strand in dispenerScript.strands)
                foreach (var particle in strand.Particles)
                    if (Object.IsAlive(particle)) Object.Destroy(particle.gameObject);
        for (int i = 0; i < creamStrands.Count; i++)
            if (Object.IsAlive(creamStrands[i])) Object.Destroy(creamStrands[i].gameObject);
        creamStrands = new List<MeshFilter>();
        materialData = new MaterialData();

        resetMatchPanel();
        completeOrderBtn?.SetActive(false);
        matchPanel?.SetActive(false);
        designPanel?.SetActive(true);
        if (matchProgressBar is not null) matchProgressBar.fillAmount = 0f;
        if (levelProgressBar is not null) levelProgressBar.fillAmount = 0f;
        progress = 0f;
        RestoreCone();

        if (spawnedRef is not null) Object.Destroy(spawnedRef);
        loadData(index);
        dispenerScript!.init();
        if (IsPoopScene) poopVFX?.SetActive(false);
    }

    /// <summary>The two-kinds variant: panels 0–2 pick the poop kind (level 1), the others the normal kind (level 2).</summary>
    public void LoadPoopLevelData(int index)
    {
        int p = scrollSnap is not null ? scrollSnap.NearestPanelIndex : 0;
        gameManagerScript = GameManager.Instance;
        cam = Camera.main;
        ReInit(p < 3 ? 1 : 2);
        poopSelectionPanel?.SetActive(false);
        flavorButtons?.SetActive(true);
        if (gameManagerScript is not null) gameManagerScript.isPoopIceCream = p < 3;
    }

    /// <summary>
    /// Loads level <paramref name="index"/> (−1: the current day). Days beyond the authored levels reuse a drawn
    /// authored level with drawn, distinct tap flavours; the draws depend only on <see cref="seed"/> + day and leave
    /// the shared generator where it was.
    /// </summary>
    public void loadData(int index)
    {
        EnsureContent();
        if (index == -1) index = gameManagerScript is not null ? gameManagerScript.currentDay : Math.Max(level, 1);
        level = index;
        levelId = index - 1;

        var remembered = Random.state;
        Random.InitState(seed + level);
        var levels = _levelConfig!.levelData;
        int n = levels.Count;
        if (level > n)
        {
            proceduralLvl = true;
            levelId = Random.Range(0, n);
        }
        if (proceduralLvl)
        {
            int count = Flavors.flavorData.Count;
            var list = new int[count];
            for (int i = 0; i < count; i++) list[i] = i;
            for (int k = 0; k < proceduralFlavors.Length; k++)
            {
                int r = Random.Range(k, count);
                proceduralFlavors[k] = list[r];
                (list[r], list[k]) = (list[k], list[r]);
            }
        }
        Random.state = remembered;

        var L = levels[levelId];
        Targets = L.flavorTargets;

        var at = targetIcecreamPosition is not null ? targetIcecreamPosition.position : Vector3.Zero;
        spawnedRef = Object.Instantiate(iceCreams[levelId], at, Quaternion.Identity);
        spawnedRef.SetActive(true);
        var renderers = spawnedRef.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].castShadows = false;
            renderers[i].receiveShadows = false;
        }

        curXp = 0;
        maxXp = 0;
        for (int i = 0; i < L.flavorTargets.Length; i++) maxXp += L.flavorTargets[i];
        curTargets = new int[L.flavorTargets.Length];

        var machine = dispenerScript!.creamMachineScript;
        if (machine is not null) machine.stackRadii = _iceCreamConfig!.iceCreamData[L.iceCreamType].stackRadii;

        if (proceduralLvl) RecolourTarget(renderers, L);

        var picture = getTargetSprite();
        if (targetImg is not null) targetImg.sprite = picture;
        if (orderImg is not null) orderImg.sprite = picture;
        if (matchPanelImg is not null) matchPanelImg.sprite = picture;
        if (dayCycleImg is not null) dayCycleImg.sprite = picture;
        orderImg?.gameObject.SetActive(true);

        if (!IsPoopScene)
        {
            SetTutorial(1, false);
            SetTutorial(0, false);
            if (level == 1) SetTutorial(0, true);
            if (level == 9) SetTutorial(1, true);
        }

        PlaceDailyCopy();
    }

    /// <summary>
    /// Gives a generated level's target the drawn flavours: every colour that is the cream of an authored tap's
    /// flavour becomes the cream of that tap's drawn flavour. All comparisons happen before any change, so a colour
    /// changed for one tap is never matched again for a later one.
    /// </summary>
    private void RecolourTarget(MeshRenderer[] renderers, levelData L)
    {
        var flavors = Flavors.flavorData;
        var records = new List<(MeshRenderer renderer, string property, Color color)>();
        for (int r = 0; r < renderers.Length; r++)
        {
            var material = renderers[r].sharedMaterial;
            if (material is null) continue;
            for (int j = 0; j < proceduralFlavors.Length; j++)
            {
                string a = flavors[L.flavors[j]].creamColor.ToHexRGBA();
                var b = flavors[proceduralFlavors[j]].creamColor;
                if (material.HasColor("_Color1"))
                {
                    if (material.GetColor("_Color1").ToHexRGBA() == a) records.Add((renderers[r], "_Color1", b));
                    if (material.GetColor("_Color2").ToHexRGBA() == a) records.Add((renderers[r], "_Color2", b));
                }
                else if (material.color.ToHexRGBA() == a)
                {
                    records.Add((renderers[r], "_Color", b));
                }
            }
        }
        for (int i = 0; i < records.Count; i++) records[i].renderer.material!.SetColor(records[i].property, records[i].color);
    }

    /// <summary>The small copy of the target on the shop's flavour-of-the-day display.</summary>
    private void PlaceDailyCopy()
    {
        var gm = gameManagerScript;
        var daily = gm?.dailyIceCream;
        if (gm is null || daily is null || spawnedRef is null || daily.transform.childCount == 0) return;
        daily.ToggleCream(false);
        var copy = Object.Instantiate(spawnedRef);
        copy.transform.SetParent(daily.transform.GetChild(0), false);
        copy.transform.localPosition = new Vector3(0f, 1f, 0f);
        copy.transform.localScale = new Vector3(0.05f);
        copy.transform.localRotation = Quaternion.Identity;
        if (gm.spawnedDailyIceCream is not null) Object.Destroy(gm.spawnedDailyIceCream);
        gm.spawnedDailyIceCream = copy;
    }

    private void SetTutorial(int index, bool shown)
    {
        if (index < tutorials.Length && tutorials[index] is not null) tutorials[index].SetActive(shown);
    }

    /// <summary>Tap button <paramref name="i"/> pressed.</summary>
    public void startPouring(int i)
    {
        InvokeRepeating(nameof(ContinuousHaptic), 0f, 1f);
        dispenerScript!.StartPouring(i);
        for (int k = 0; k < tutorials.Length; k++)
            if (tutorials[k] is not null && tutorials[k].activeSelf) tutorials[k].SetActive(false);
    }

    /// <summary>Tap button <paramref name="i"/> released.</summary>
    public void stopPouring(int i)
    {
        CancelInvoke(nameof(ContinuousHaptic));
        var main = cam ?? Camera.main;
        main?.transform.SetParent(null, true);
        dispenerScript!.StopPouring(i);
    }

    public void ContinuousHaptic() => Haptics.Play(HapticKind.LightImpact);

    /// <summary>One poured unit of tap <paramref name="flavorID"/>.</summary>
    public void addXp(int flavorID) => curTargets[flavorID] += 1;

    protected override void Update()
    {
        if (dispenerScript is null || !dispenerScript.IsPouring) return;
        curXp = 0;
        for (int i = 0; i < curTargets.Length; i++) curXp += curTargets[i];
        progress = maxXp > 0 ? curXp / (float)maxXp : 0f;
        if (levelProgressBar is not null) levelProgressBar.fillAmount = progress;

        percentage = MatchPercentage(curTargets, Targets);

        if (IsPoopScene && gameManagerScript!.isPoopIceCream && progress > 0.5f && poopVFX is not null && !poopVFX.activeSelf)
            poopVFX.SetActive(true);
        if (progress > 0.9f) completeOrderBtn?.SetActive(true);
    }

    /// <summary>
    /// Average over the taps with a positive target of the poured share of that target, capped at the target, times
    /// 100: pouring one flavour beyond its target does not lower the match, and taps without a target do not count.
    /// </summary>
    public static float MatchPercentage(int[] poured, int[] targets)
    {
        float sum = 0f;
        int counted = 0;
        for (int k = 0; k < targets.Length; k++)
        {
            if (targets[k] <= 0) continue;
            sum += Math.Min(poured[k], targets[k]) / (float)targets[k];
            counted++;
        }
        return counted == 0 ? 0f : sum / counted * 100f;
    }

    /// <summary>The complete-order control: shows the result panel and scores.</summary>
    public void compeleteOrder()
    {
        designPanel?.SetActive(false);
        matchPanel?.SetActive(true);
        StartCoroutine(showMatchPanel());
    }

    /// <summary>Stars 3 above 85 %, 2 above 60 %, else 1; the ice cream matches exactly above 85 %.</summary>
    public static int StarsFor(float percentage) => percentage > 85f ? 3 : percentage > 60f ? 2 : 1;

    private IEnumerator showMatchPanel()
    {
        var gm = gameManagerScript;
        if (IsPoopScene)
        {
            PopIn(nextButton);
            gm!.doesIceCreamMatch = !gm.isPoopIceCream;
            yield break;
        }

        _stars = StarsFor(percentage);
        bool match = percentage > 85f;
        if (gm is not null)
        {
            gm.doesIceCreamMatch = match;
            if (gm.saveFile is not null) gm.saveFile.doesIceCreamMatch = match;
        }

        var picture = getGeneratedSprite();
        if (generatedIcecreamImg is not null) generatedIcecreamImg.sprite = picture;

        float shown = percentage + 5f;
        float duration = percentage * 0.02f;
        float counter = 0f;
        var bar = matchProgressBar;
        var label = matchLabel;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0.2f);
        sequence.Append(Tweens.To(() => bar is null ? 0f : bar.fillAmount, v => { if (bar is not null) bar.fillAmount = v; }, shown / 100f, duration).SetEase(Ease.OutQuad));
        sequence.Join(Tweens.To(() => counter, v => counter = v, Math.Clamp(shown, 0f, 100f), duration).SetEase(Ease.OutQuad)
            .OnUpdate(() => { if (label is not null) label.text = "Match " + counter.ToString("F0", CultureInfo.InvariantCulture) + "%"; }));

        for (int i = 0; i < _stars && i < matchStars.Length; i++)
        {
            yield return new WaitForSeconds(0.4f);
            Haptics.Play(HapticKind.MediumImpact);
            if (matchStars[i].childCount > 1) matchStars[i].GetChild(1).gameObject.SetActive(true);
            ShopSounds.Play(ShopSounds.Star, 0.8f, ShopSounds.CoinPitch(2 * i));
        }
        DesignerCelebration.Play(_stars, percentage);

        yield return new WaitForSeconds(0.5f);
        PopIn(match ? nextButton : retryButton);
    }

    private static void PopIn(GameObject? control)
    {
        if (control is null) return;
        control.SetActive(true);
        control.transform.localScale = Vector3.Zero;
        control.transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>Serves the poured cone, with its strands, onto the tray.</summary>
    public void deliverOrder()
    {
        if (trayStars.Length > 0 && trayStars[0] is not null)
            trayStars[0].transform.parent?.parent?.gameObject.SetActive(true);
        resetMatchPanel();
        matchPanel?.SetActive(false);

        var node = dispenerScript!.transform;
        if (node.childCount > 2 && cone is not null)
        {
            var poured = new List<Transform>(node.childCount - 3);
            for (int i = 3; i < node.childCount; i++) poured.Add(node.GetChild(i));
            for (int i = 0; i < poured.Count; i++)
            {
                var skin = poured[i].GetComponent<CreamSkin>();
                if (skin is not null) skin.enabled = false;
                poured[i].SetParent(cone, true);
            }
        }
        if (cone is null || tray is null) return;

        if (!_conePlaceKnown)
        {
            _coneParent = cone.parent;
            _coneLocalPosition = cone.localPosition;
            _coneLocalRotation = cone.localRotation;
            _coneLocalScale = cone.localScale;
            _conePlaceKnown = true;
        }
        cone.SetParent(tray, true);
        Tweens.Sequence()
            .SetTarget(cone)
            .Append(cone.LocalMoveTo(new Vector3(-18f, 0f, 0f), 0.25f))
            .Join(cone.LocalRotateTo(Vector3.Zero, 0.25f))
            .Join(cone.ScaleTo(0.4824f, 0.25f));
    }

    /// <summary>Puts a served cone back under the dispenser for the next attempt.</summary>
    private void RestoreCone()
    {
        if (!_conePlaceKnown || cone is null) return;
        Tweens.Kill(cone);
        cone.SetParent(_coneParent, false);
        cone.localPosition = _coneLocalPosition;
        cone.localRotation = _coneLocalRotation;
        cone.localScale = _coneLocalScale;
        _conePlaceKnown = false;
    }

    /// <summary>Hides both stars of every star node and both result controls.</summary>
    public void resetMatchPanel()
    {
        for (int i = 0; i < matchStars.Length; i++)
        {
            var star = matchStars[i];
            if (star.childCount > 0) star.GetChild(0).gameObject.SetActive(false);
            if (star.childCount > 1) star.GetChild(1).gameObject.SetActive(false);
        }
        nextButton?.SetActive(false);
        retryButton?.SetActive(false);
    }

    /// <summary>A new day: the target becomes the new day's level.</summary>
    public IEnumerator UpdateFlavour()
    {
        if (spawnedRef is not null) Object.Destroy(spawnedRef);
        yield return null;
        loadData(-1);
        flavourBoardPoofEffect?.SetActive(true);
    }

    public Sprite getTargetSprite() => DesignPictures.Render(targetCam);

    public Sprite getGeneratedSprite() => DesignPictures.Render(generatedIcecreamCam);

    /// <summary>Combines and stores the poured strands; the next attempt starts a fresh flavour list.</summary>
    public GameObject GenerateCombinedMesh()
    {
        var holder = IceCreamStorage.GenerateCombinedMesh(creamStrands, materialData);
        materialData = new MaterialData();
        return holder;
    }

    public Mesh? FetchIceCreamMesh() => IceCreamStorage.FetchIceCreamMesh();

    public List<Material>? FetchIceCreamMaterials()
    {
        var list = IceCreamStorage.FetchIceCreamMaterials(dispenerScript!.FetchMaterialByFlavorID, out var stored);
        if (stored is not null) materialData = stored;
        return list;
    }
}
