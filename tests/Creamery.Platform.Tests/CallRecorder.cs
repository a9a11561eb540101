namespace Creamery.Platform.Tests;

/// <summary>Records every frame call as "object.Call" into a shared list, so the order across objects shows.</summary>
public class CallRecorder : Behaviour
{
    /// <summary>The list new recorders write to (set before AddComponent, since Awake runs inside it).</summary>
    [ThreadStatic] public static List<string>? Into;

    [NonSerialized] public List<string> calls = Into ?? new();
    [NonSerialized] public Action<CallRecorder>? onUpdate;

    private void Add(string call) => calls.Add($"{name}.{call}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void Update()
    {
        Add("Update");
        onUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");

    /// <summary>A recorder on a new active object, writing to <paramref name="log"/>.</summary>
    public static CallRecorder On(string objectName, List<string> log, Transform? parent = null)
    {
        Into = log;
        try
        {
            var go = new GameObject(objectName);
            if (parent is not null) go.transform.SetParent(parent, false);
            return go.AddComponent<CallRecorder>();
        }
        finally { Into = null; }
    }
}
