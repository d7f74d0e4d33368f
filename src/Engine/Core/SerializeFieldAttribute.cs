namespace Engine;

/// <summary>Marks a non-public field as part of a component's copied state (clones, templates).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
