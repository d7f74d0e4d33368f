using System.Numerics;

namespace Engine;

/// <summary>A key of an animation curve: a value at a time (seconds).</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);
