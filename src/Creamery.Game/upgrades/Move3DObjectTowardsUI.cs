namespace Creamery.Game;

/// <summary>
/// Moves a 3-D object toward the world point 20 in front of the camera under a screen-space target, covering a fixed
/// share of the remaining way each frame, and adds <see cref="moneyEarned"/> when it gets within 1 of it.
/// </summary>
public class Move3DObjectTowardsUI : Behaviour
{
    /// <summary>Money added on arrival (authored on the template).</summary>
    public int moneyEarned;
    /// <summary>The screen-space target (the money counter's icon).</summary>
    public Transform? moneyTarget;
    public Camera? mainCam;
    /// <summary>The target's screen position read this frame.</summary>
    public Vector3 target;
    /// <summary>The world point this object moves to.</summary>
    public Vector3 targetPosition;

    private const float Depth = 20f;

    protected override void Start()
    {
        mainCam = GameManager.Instance.mainCam;
        var spin = new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360));
        transform.LocalRotateTo(spin, Random.Range(0.5f, 0.7f)).SetEase(Ease.Linear);
    }

    protected override void Update()
    {
        if (mainCam is null || moneyTarget is null) return;
        target = ScreenPositionOf(moneyTarget);
        targetPosition = mainCam.ScreenToWorldPoint(new Vector3(target.X, target.Y, Depth));
        if (Vector3.Distance(transform.position, targetPosition) < 1f)
        {
            GameManager.Instance.UpdateMoney(moneyEarned);
            Destroy(gameObject);
        }
        transform.position += (targetPosition - transform.position) * Math.Clamp(Time.deltaTime * 4f, 0f, 1f);
    }

    /// <summary>The screen pixel under a screen-space node: the centre of its rectangle, or its position otherwise.</summary>
    private static Vector3 ScreenPositionOf(Transform node)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt is null) return node.position;
        var r = rt.GetScreenRect();
        return new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0f);
    }
}
