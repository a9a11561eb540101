using System.Collections;

namespace Creamery.Game;

/// <summary>
/// A cream particle: falls from the nozzle, carried around with the arm less and less the further it has fallen,
/// until it has fallen <see cref="maxDistance"/>; there it lands exactly and never moves again.
/// </summary>
public sealed class CreamParticle : Behaviour
{
    public CreamDispenser? dispenser;

    /// <summary>Speed at the start of the fall, units per second.</summary>
    public float fallInitialSpeed;

    /// <summary>Amount by which the speed decreases per second.</summary>
    public float fallAcceleration = 1f;

    /// <summary>Length of the fall; a negative value stops the particle at once.</summary>
    public float maxDistance = -1f;

    /// <summary>Whether the falling particle is carried around with the arm.</summary>
    public bool followDispenser = true;

    private float _currentSpeed;
    private float _distanceCovered;
    private bool _fall = true;
    private Vector3 _startPos;

    /// <summary>Distance fallen so far.</summary>
    public float distanceCovered => _distanceCovered;

    /// <summary>True until the particle has landed.</summary>
    public bool isFalling => _fall;

    protected override void Start()
    {
        _startPos = transform.position;
        _currentSpeed = fallInitialSpeed;
    }

    protected override void Update()
    {
        if (!_fall) return;
        float dt = Time.deltaTime;
        if (followDispenser && dispenser is not null && dispenser.allowRotation)
        {
            float follow = 1f - Mathf.Clamp(_distanceCovered / maxDistance, 0f, 1f);
            dispenser.Orbit(transform, follow * dispenser.rotationSpeed * dt);
        }
        _currentSpeed -= fallAcceleration * dt;
        var move = new Vector3(0f, -1f, 0f) * dt * _currentSpeed;
        transform.position += move;
        _distanceCovered += move.Length();
        if (maxDistance > 0f && _distanceCovered >= maxDistance)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, _startPos.Y - maxDistance, p.Z);
            _fall = false;
            StartCoroutine(ReleaseArmAtTheEndOfFrame());
        }
        if (maxDistance < 0f) _fall = false;
    }

    /// <summary>Lowers the speed by one frame of deceleration.</summary>
    public void Decelerate() => _currentSpeed -= fallAcceleration * Time.deltaTime;

    /// <summary>Waits for the end of the frame, then runs <paramref name="action"/>.</summary>
    public IEnumerator AtTheEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    /// <summary><see cref="AtTheEndOfFrame"/> of <see cref="ReleaseArm"/>, without a new delegate for every particle.</summary>
    private IEnumerator ReleaseArmAtTheEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ReleaseArm();
    }

    private void ReleaseArm()
    {
        if (dispenser is not null) dispenser.allowRotation = true;
    }
}
