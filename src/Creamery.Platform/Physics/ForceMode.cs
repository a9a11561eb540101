namespace Creamery.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> and AddTorque read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), applied over the next fixed step; mass matters.</summary>
    Force,
    /// <summary>An acceleration applied over the next fixed step; mass does not matter.</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once: the velocity changes by impulse / mass.</summary>
    Impulse,
    /// <summary>A change of velocity applied at once; mass does not matter.</summary>
    VelocityChange,
}
