namespace Creamery.Game;

// Walking: the path on the navigation grid, the joystick held towards its corners, getting unstuck.
public sealed partial class AutoplayBot
{
    private readonly NavPath _path = new();
    private readonly Vector3[] _corners = new Vector3[256];
    private int _cornerCount;
    private int _corner;
    private GameObject? _pickup;
    private Vector3 _target;
    private float _stuckTime;
    private float _replanTime;
    private Vector3 _lastPosition;
    private bool _holding;
    private int _notTouchingFrames;
    private float _backoffUntil;
    private Vector3 _backoffDirection;
    private InteractionPoint? _failed;
    private float _failedUntil;

    /// <summary>Sets out for a place; false while that place rests after a failed attempt.</summary>
    private bool Head(Goal g, InteractionPoint p)
    {
        if (p == _failed && Time.time < _failedUntil && g != Goal.Counter) return false;
        _goal = g;
        _point = p;
        _pickup = null;
        _target = TargetOf(p);
        Begin();
        return true;
    }

    private void StartPickup(GameObject go)
    {
        _goal = Goal.Pickup;
        _point = null;
        _pickup = go;
        _target = go.transform.position;
        Begin();
    }

    private void Begin()
    {
        trace?.Invoke($"{Time.time:F1} {_goal} {(_point is not null ? _point.gameObject.name : _pickup?.name)} money {GameManager.Instance.moneyOwned}");
        _arrived = false;
        _goalTime = 0f;
        _standTime = 0f;
        _stuckTime = 0f;
        _replanTime = 0f;
        _lastPosition = GameManager.Instance.player.transform.position;
        Plan(_lastPosition);
    }

    /// <summary>The middle of the point's shown trigger volume on the floor.</summary>
    private Vector3 TargetOf(InteractionPoint p)
    {
        var colliders = p.GetComponentsInChildren<Collider>();
        Vector3 at = p.transform.position;
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || !c.CompareTag(PlayerController.InteractionPointTag) || !c.gameObject.activeInHierarchy) continue;
            at = c.bounds.center;
            break;
        }
        at.Y = 0f;
        return at;
    }

    /// <summary>
    /// A path to the walkable point nearest the target, then straight on to the target itself: a volume may lie over
    /// floor the grid keeps free for furniture that is not there yet (a locked shop's desk).
    /// </summary>
    private void Plan(Vector3 from)
    {
        _corner = 0;
        _cornerCount = 0;
        var reachable = _target;
        if (world.Navigation.SamplePosition(_target, out Vector3 nearest, 3f)) reachable = new Vector3(nearest.X, 0f, nearest.Z);
        if (world.Navigation.CalculatePath(from, reachable, _path) && _path.status != NavPathStatus.Invalid)
            _cornerCount = _path.GetCorners(_corners);
        if (_cornerCount == 0)
        {
            _corners[0] = _target;
            _cornerCount = 1;
        }
        if (Flat(_corners[_cornerCount - 1], _target) > 0.05f && _cornerCount < _corners.Length)
            _corners[_cornerCount++] = _target;
    }

    private bool ReachedGoal(GameManager gm)
    {
        if (Time.time < _backoffUntil) return false;
        var pos = gm.player.transform.position;
        float d = Flat(pos, _target);
        if (_goal == Goal.Pickup) return _pickup is null || !Object.IsAlive(_pickup) || !_pickup.activeInHierarchy || d < 0.25f;
        bool inside = _point is not null && gm.player.currentInteractionPoint == _point;
        return inside && (d < 0.45f || _corner >= _cornerCount - 1);
    }

    private void Walk(GameManager gm, float dt)
    {
        var player = gm.player;
        var pos = player.transform.position;
        if (Time.time < _backoffUntil)
        {
            Hold(player, _backoffDirection.X, _backoffDirection.Z);
            return;
        }
        while (_corner < _cornerCount - 1 && Flat(pos, _corners[_corner]) < cornerRadius) _corner++;

        _replanTime += dt;
        if (Flat(pos, _lastPosition) < 0.02f) _stuckTime += dt;
        else _stuckTime = 0f;
        _lastPosition = pos;
        bool lastLeg = _corner >= _cornerCount - 1;
        if (_stuckTime > (lastLeg ? 1.5f : 4f) || _goalTime > 30f)
        {
            // given up: something blocks the way; that place rests a while and the bot chooses again
            trace?.Invoke($"{Time.time:F1} gave up {_goal} at {pos.X:F2},{pos.Z:F2} target {_target.X:F2},{_target.Z:F2} corner {_corner}/{_cornerCount} in {player.currentInteractionPoint?.gameObject.name}");
            if (_goal == Goal.Pickup && _pickup is not null) _unreachable.Add(_pickup);
            _failed = _point;
            _failedUntil = Time.time + (lastLeg ? 3f : 20f);
            _goal = Goal.None;
            LetGo();
            return;
        }
        if (_replanTime > 1.5f || (_stuckTime > 0.6f && _replanTime > 0.6f))
        {
            _replanTime = 0f;
            Plan(pos);
        }

        var to = _corners[_corner] - pos;
        to.Y = 0f;
        float len = to.Length();
        if (len < 0.02f)
        {
            LetGo();
            return;
        }
        var dir = to / len;
        if (_stuckTime > 0.6f)
        {
            // slide along whatever holds the body: a quarter turn off the line for a moment
            dir = new Vector3(dir.Z, 0f, -dir.X);
        }
        Hold(player, dir.X, dir.Z);
    }

    /// <summary>
    /// Walks straight away from the place's centre for a moment (out of its volume), then plans the way in again: the
    /// pantry sends to the designer only as the player walks in.
    /// </summary>
    private void StepOff(Vector3 from)
    {
        var centre = _point is not null ? _point.transform.position : _target;
        var away = from - centre;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = new Vector3(0f, 0f, -1f);
        _backoffDirection = Vector3.Normalize(away);
        _backoffUntil = Time.time + 0.6f;
        _replanTime = 10f;
        _stuckTime = 0f;
    }

    private void Hold(PlayerController player, float h, float v)
    {
        // after a camera flight or a panel drops the touch, the thumb is lifted for a frame and put down again
        if (_holding && !player.isTouching) _notTouchingFrames++;
        else _notTouchingFrames = 0;
        if (_notTouchingFrames >= 2 && player.canMove)
        {
            _notTouchingFrames = 0;
            LetGo();
            return;
        }
        _input!.Hold(h, v);
        _holding = true;
    }

    private void LetGo()
    {
        _input?.Release();
        _holding = false;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
