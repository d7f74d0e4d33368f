namespace Engine;

/// <summary>One curve of a clip: the transform's path below the animated object, the property and its keys.</summary>
public sealed record AnimationCurveBinding(string Path, AnimatedProperty Property, AnimationKey[] Keys);
