namespace Creamery.Game;

/// <summary>
/// Keeps a world-space label or icon turned toward the camera, or, with a root, cancels the root's local rotation
/// (the first and third angles swap places).
/// </summary>
public class FaceTowardsCamera : Behaviour
{
    public Transform? cam;
    public Transform? root;

    protected override void Start()
    {
        if (cam is null) cam = GameManager.Instance?.mainCam?.transform ?? Camera.main?.transform;
    }

    protected override void Update()
    {
        if (root is null)
        {
            if (cam is not null) transform.LookAt(cam.position, Vector3.UnitY);
            return;
        }
        var e = root.localEulerAngles;
        transform.localEulerAngles = new Vector3(-e.Z, -e.Y, -e.X);
    }
}
