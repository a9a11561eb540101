namespace Creamery.Game;

/// <summary>
/// The cream dispenser of the designer: keeps the arm's nozzle on its circle, emits a cream particle every
/// 0.02 s while pouring, groups the particles into strands (a new strand at every change of the poured
/// flavours) and gives every strand a tube object whose skin is rebuilt from the strand's particles. Each emission
/// shortens the fall of the next particle, so the landing level rises by one thickness per full turn.
/// </summary>
public sealed class CreamDispenser : Behaviour
{
    private const float TapRestHeight = 12.5f;
    private const float TapPressedHeight = 0f;
    private const int StrandLayer = 8;

    // ---- authored ----

    /// <summary>The arm's nozzle; particles are emitted at its position.</summary>
    public Transform? creamTap;

    /// <summary>Cloned for every particle.</summary>
    public CreamParticle? creamParticlePrefab;

    /// <summary>Cloned for every strand: a cream skin, a mesh filter without a mesh and a mesh renderer.</summary>
    public GameObject? creamStrandPrefab;

    public CreamRenderer? creamRenderer;

    /// <summary>Tube radius of every strand, and the rise of the landing level per full turn.</summary>
    public float thickness;

    public float pourGravity;
    public float pourInitialSpeed = 100f;

    /// <summary>Entry 0 is the base material of every strand ("_Color1", "_Color2").</summary>
    public Material[] flavorMats = Array.Empty<Material>();

    public CreamMachine? creamMachineScript;

    /// <summary>The three visible taps, which tilt while pouring.</summary>
    public Transform[] taps = Array.Empty<Transform>();

    /// <summary>The three flavour containers ("_FillAmount", "_Tint", "_TopColor").</summary>
    public Transform[] container = Array.Empty<Transform>();

    /// <summary>The three tap buttons: at rest at local height 12.5, pressed at 0.</summary>
    public Transform[] tapBtns = Array.Empty<Transform>();

    public flavorConfig _flavorConfig = new();

    // ---- run time ----

    /// <summary>The arm turns only when true; held back at the start of a design until the first particle lands.</summary>
    public bool allowRotation;

    /// <summary>Fall distance of the next particle.</summary>
    public float height;

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>Horizontal distance of the nozzle from the dispenser's centre.</summary>
    public float armRadius;

    /// <summary>Full turns completed.</summary>
    public int dispenserRotations;

    /// <summary>Degrees turned within the current turn.</summary>
    public float coveredAngle;

    public List<CreamStrand> strands = new();
    public Color color1;
    public Color color2;
    public int currentFlavorIndex;

    /// <summary>The active flavour slots (tap indices): empty when idle, exactly two while pouring.</summary>
    public List<int> activeFlavorID = new();

    private bool _isPouring;
    private CreamStrand? _currentStrand;
    public Material? curFlavorMat;

    /// <summary>Alternates the experience points while two different flavours pour.</summary>
    public int doubleXpFlag;

    /// <summary>The design controller; set by the game manager before the design starts.</summary>
    public ICreamDesignController? iceCreamManagerScript;

    public bool IsPouring => _isPouring;

    /// <summary>The strand receiving particles.</summary>
    public CreamStrand? currentStrand => _currentStrand;

    /// <summary>Flavour index of each tap for the current level.</summary>
    private int[] flavors
    {
        get
        {
            var c = iceCreamManagerScript;
            if (c is null) return Array.Empty<int>();
            return c.proceduralLvl ? c.proceduralFlavors : c.levelFlavors;
        }
    }

    /// <summary>Prepares a new design: the nozzle above the cone, the taps coloured, no strands, emission scheduled.</summary>
    public void init()
    {
        coveredAngle = 0f;
        height = 40f;
        armRadius = 10f;
        allowRotation = false;
        if (creamTap is not null)
            creamTap.position = transform.position + new Vector3(0f, height, 0f) + new Vector3(0f, 0f, armRadius);

        var f = flavors;
        bool procedural = iceCreamManagerScript?.proceduralLvl ?? false;
        for (int i = 0; i < 3 && i < f.Length; i++)
        {
            var flavor = _flavorConfig.flavorData[f[i]];
            var tap = i < taps.Length ? taps[i] : null;
            var box = i < container.Length ? container[i] : null;
            if (procedural)
            {
                tap = tap is not null && tap.childCount > 0 ? tap.GetChild(0) : null;
                box = box is not null && box.childCount > 0 ? box.GetChild(0) : null;
            }
            var tapMaterial = tap?.GetComponent<MeshRenderer>()?.material;
            if (tapMaterial is not null) tapMaterial.color = flavor.tapColor;
            var boxMaterial = box?.GetComponent<MeshRenderer>()?.material;
            if (boxMaterial is not null)
            {
                boxMaterial.SetColor("_Tint", flavor.tapColor);
                boxMaterial.SetColor("_TopColor", flavor.tapColor);
            }
        }

        if (creamRenderer is not null) creamRenderer.creamSkins = new List<CreamSkin>();
        strands = new List<CreamStrand>();
        dispenserRotations = 0;
        CancelInvoke(nameof(generateCream));
        InvokeRepeating(nameof(generateCream), 0.02f, 0.02f);
        if (creamMachineScript is not null) creamMachineScript.iceCreamCompleted = false;
    }

    /// <summary>Tap button <paramref name="i"/> pressed: the two-slot flavour queue takes it and a new strand starts.</summary>
    public void StartPouring(int i)
    {
        if (creamMachineScript is not null && creamMachineScript.iceCreamCompleted) return;
        rotationSpeed = 0f;
        Tweens.To(() => rotationSpeed, v => rotationSpeed = v, 250f, 0.1f);
        creamMachineScript?.Run();
        currentFlavorIndex = i;
        if (activeFlavorID.Count > 0) activeFlavorID.RemoveAt(0);
        else activeFlavorID.Add(i);
        activeFlavorID.Add(currentFlavorIndex);
        updateCreamStrand();
        _isPouring = true;
        ShopSounds.PourStarted();
    }

    /// <summary>
    /// Tap button <paramref name="i"/> released: with two flavours pouring the other goes on alone in a new strand;
    /// pouring alone, the pour stops. Taps not pouring go back to rest.
    /// </summary>
    public void StopPouring(int i)
    {
        int j = 0;
        for (int k = 0; k < activeFlavorID.Count; k++) if (activeFlavorID[k] == i) j++;
        if (j == 1)
        {
            if (activeFlavorID[0] == i) activeFlavorID.RemoveAt(0);
            else activeFlavorID.RemoveAt(1);
            activeFlavorID.Add(activeFlavorID[0]);
            updateCreamStrand();
        }
        else if (j >= 2)
        {
            activeFlavorID.Clear();
            creamMachineScript?.Stop();
            _isPouring = false;
            ShopSounds.PourEnded();
        }
        RestIdleTaps();
    }

    /// <summary>Stops everything (the machine's program has run out); the flavour slots stay as they are.</summary>
    public void StopPouring()
    {
        creamMachineScript?.Stop();
        RestIdleTaps();
        _isPouring = false;
        ShopSounds.PourEnded();
    }

    /// <summary>A new material copied from the base strand material with the two cream colours.</summary>
    public Material FetchMaterialByFlavorID(int col1, int col2, Color color1, Color color2)
    {
        var m = new Material(flavorMats[0]);
        m.SetColor("_Color1", color1);
        m.SetColor("_Color2", color2);
        return m;
    }

    public void ChangeFlavour() { }

    /// <summary>
    /// Puts <paramref name="t"/> on the arm circle of the current radius at its own height, turned by
    /// <paramref name="angle"/> degrees about the vertical once the arm may turn.
    /// </summary>
    public void Orbit(Transform t, float angle)
    {
        var c = transform.position;
        var p = t.position;
        var d = new Vector3(p.X - c.X, 0f, p.Z - c.Z).normalized;
        var r = allowRotation ? Quaternion.AngleAxis(angle, Vector3.UnitY) : Quaternion.Identity;
        var d2 = Vector3.Transform(d, r);
        t.position = new Vector3(c.X + d2.X * armRadius, p.Y + d2.Y * armRadius, c.Z + d2.Z * armRadius);
    }

    protected override void Update()
    {
        if (!_isPouring) return;
        float w = rotationSpeed;
        float dt = Time.deltaTime;
        if (activeFlavorID.Count == 2)
        {
            RaiseFill(activeFlavorID[0], 2f * dt);
            if (activeFlavorID[1] != activeFlavorID[0]) RaiseFill(activeFlavorID[1], 2f * dt);
        }
        coveredAngle += w * dt;
        if (coveredAngle > 360f)
        {
            dispenserRotations += 1;
            coveredAngle = 0f;
        }
        if (creamTap is not null) Orbit(creamTap, w * dt);
    }

    private void RaiseFill(int tap, float amount)
    {
        if (tap < 0 || tap >= container.Length || container[tap] is null) return;
        var m = container[tap].GetComponent<MeshRenderer>()?.material;
        if (m is not null) m.SetFloat("_FillAmount", m.GetFloat("_FillAmount") + amount);
    }

    /// <summary>One emission, run every 0.02 s by the repeating call; nothing unless pouring.</summary>
    public void generateCream()
    {
        if (!_isPouring || activeFlavorID.Count < 2) return;
        var controller = iceCreamManagerScript;
        if (activeFlavorID[0] == activeFlavorID[1])
        {
            controller?.addXp(activeFlavorID[0]);
        }
        else if (doubleXpFlag == 1)
        {
            doubleXpFlag = 0;
        }
        else
        {
            doubleXpFlag = 1;
            controller?.addXp(activeFlavorID[0]);
            controller?.addXp(activeFlavorID[1]);
        }

        if (creamParticlePrefab is not null && creamTap is not null)
        {
            var particle = Object.Instantiate(creamParticlePrefab, creamTap.position, Quaternion.Identity);
            particle.fallInitialSpeed = pourInitialSpeed;
            particle.fallAcceleration = pourGravity;
            particle.dispenser = this;
            particle.maxDistance = height;
            _currentStrand?.Particles.Add(particle);
        }
        height = height + thickness * (rotationSpeed * Time.deltaTime / -360f);
    }

    /// <summary>Starts a new strand with the colours of the two active flavour slots.</summary>
    public void updateCreamStrand()
    {
        var f = flavors;
        color1 = _flavorConfig.flavorData[f[activeFlavorID[0]]].creamColor;
        color2 = _flavorConfig.flavorData[f[activeFlavorID[1]]].creamColor;
        CreateCreamStrand();
    }

    /// <summary>Clones the strand template under the dispenser and registers its mesh, colours and skin.</summary>
    public void CreateCreamStrand()
    {
        curFlavorMat = new Material(flavorMats[0]);
        curFlavorMat.SetColor("_Color1", color1);
        curFlavorMat.SetColor("_Color2", color2);

        if (creamStrandPrefab is not null)
        {
            var clone = Object.Instantiate(creamStrandPrefab, transform.position, Quaternion.Identity, transform);
            var filter = clone.GetComponent<MeshFilter>();
            var controller = iceCreamManagerScript;
            if (controller is not null)
            {
                if (filter is not null) controller.creamStrands.Add(filter);
                controller.materialData.materialList.Add(new MaterialInfo
                {
                    color1 = activeFlavorID[0],
                    color2 = activeFlavorID[1],
                    col1 = color1,
                    col2 = color2,
                });
            }
            clone.layer = StrandLayer;
            var renderer = clone.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.material = curFlavorMat;
            var skin = clone.GetComponent<CreamSkin>();
            if (skin is not null)
            {
                skin.radius = thickness;
                creamRenderer?.creamSkins.Add(skin);
            }
        }

        _currentStrand = new CreamStrand();
        strands.Add(_currentStrand);

        for (int k = 0; k < activeFlavorID.Count; k++)
        {
            int tap = activeFlavorID[k];
            if (tap < taps.Length && taps[tap] is not null) taps[tap].RotateTo(new Vector3(-30f, 0f, 0f), 0.5f);
            if (tap < tapBtns.Length && tapBtns[tap] is not null) tapBtns[tap].LocalMoveYTo(TapPressedHeight, 0.25f);
        }
        RestIdleTaps();
    }

    /// <summary>Tweens every tap that is not in the flavour slots back upright and its button back up.</summary>
    private void RestIdleTaps()
    {
        int count = Math.Max(taps.Length, tapBtns.Length);
        for (int k = 0; k < count; k++)
        {
            if (activeFlavorID.Contains(k)) continue;
            if (k < taps.Length && taps[k] is not null) taps[k].RotateTo(Vector3.Zero, 0.5f);
            if (k < tapBtns.Length && tapBtns[k] is not null) tapBtns[k].LocalMoveYTo(TapRestHeight, 0.25f);
        }
    }
}
