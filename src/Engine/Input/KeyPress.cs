namespace Engine;

/// <summary>One press of a key, or one repeat of a held key, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(KeyCode Key, bool Control = false, bool Shift = false, bool Repeat = false);
