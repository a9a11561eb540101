namespace Creamery.Platform;

/// <summary>One frame of a blend shape: its weight and a position, normal and tangent delta per vertex.</summary>
public readonly record struct BlendShapeFrame(float weight, Vector3[] deltaVertices, Vector3[] deltaNormals, Vector3[] deltaTangents);
