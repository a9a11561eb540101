namespace Creamery.Game;

/// <summary>Moves nodes along a spiral: around the axis from <see cref="center"/> to <see cref="axisTop"/>, inwards and up it.</summary>
public sealed class SpiralMovementComponent : Behaviour
{
    public Transform? center;
    public Transform? axisTop;

    /// <summary>Degrees per second around the axis.</summary>
    public float rotationSpeed;

    /// <summary>Units per second along the axis.</summary>
    public float upSpeed;

    /// <summary>Units per second by which the horizontal distance to the centre shrinks.</summary>
    public float inSpeed;

    public Transform[] moveables = Array.Empty<Transform>();

    protected override void Update()
    {
        if (center is null || axisTop is null) return;
        float dt = Time.deltaTime;
        var c = center.position;
        var a = (axisTop.position - c).normalized;
        var turn = Quaternion.AngleAxis(rotationSpeed * dt, a);
        for (int i = 0; i < moveables.Length; i++)
        {
            var m = moveables[i];
            if (m is null) continue;
            var p = m.position;
            var o = new Vector3(p.X - c.X, 0f, p.Z - c.Z);
            float rho = o.Length();
            o = o.normalized;
            var o2 = Vector3.Transform(o, turn);
            float rho2 = rho - dt * inSpeed;
            m.position = new Vector3(c.X + o2.X * rho2, p.Y + o2.Y * rho2, c.Z + o2.Z * rho2) + a * (upSpeed * dt);
        }
    }
}
