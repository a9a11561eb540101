namespace Creamery.Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A named parameter with its default value (bools and triggers use 0/1).</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultValue;
}

/// <summary>
/// A named state. The procedural poser reads the state's name and normalised time; <see cref="length"/> is the
/// duration of one cycle in seconds at speed 1.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public float speed = 1f;
    public bool loop = true;
}

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode; this.parameter = parameter; this.threshold = threshold;
    }
}

/// <summary>
/// A move from one state (or from any state when <see cref="from"/> is null) to another when all conditions
/// hold and, with an exit time, once the source state has played that far (normalised). Triggers used in the
/// conditions are consumed when the transition fires.
/// </summary>
public sealed class AnimatorTransition
{
    public string? from;
    public string to = "";
    public readonly List<AnimatorCondition> conditions = new();
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.15f;
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

/// <summary>
/// Parameters, states and the transition table shared by the animators of one kind of character. Built in
/// code by the content builders; animators keep their own parameter values and playing state.
/// </summary>
public sealed class AnimatorController
{
    public string name = "";
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();
    /// <summary>The state an animator starts in; the first added state when unset.</summary>
    public string? defaultState;

    /// <summary>Where each declared parameter sits in an animator's values, shared by the animators (see <see cref="Animator"/>).</summary>
    internal Animator.ParameterLayout? parameterLayout;

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorControllerParameter { name = name, type = type, defaultValue = defaultValue });
        return this;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        var s = new AnimatorState { name = name, length = length, loop = loop };
        states.Add(s);
        defaultState ??= name;
        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to, float duration = 0.15f)
    {
        var t = new AnimatorTransition { from = from, to = to, duration = duration };
        transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }
}
