namespace Creamery.Game;

/// <summary>
/// Turns the radius program (one stack radius per full turn of the arm) into a slowly changing arm radius, and
/// ends the design when the program has run out.
/// </summary>
public sealed class CreamMachine : Behaviour
{
    public CreamDispenser? dispenser;

    /// <summary>Arm radius at the start of each turn.</summary>
    public List<float> stackRadii = new();

    private bool _isExecuting;

    /// <summary>Set when the program has run out; pouring is refused while it is set.</summary>
    public bool iceCreamCompleted;

    public bool isExecuting => _isExecuting;

    public void Run()
    {
        if (!_isExecuting) _isExecuting = true;
    }

    public void Stop() => _isExecuting = false;

    protected override void Update()
    {
        if (!_isExecuting || dispenser is null) return;
        int k = dispenser.dispenserRotations;
        if (k >= stackRadii.Count - 1)
        {
            iceCreamCompleted = true;
            dispenser.StopPouring();
            return;
        }
        dispenser.armRadius += (stackRadii[k + 1] - stackRadii[k]) * (dispenser.rotationSpeed * Time.deltaTime / 360f);
    }
}
