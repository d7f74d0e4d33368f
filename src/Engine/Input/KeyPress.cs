namespace Engine;

/// <summary>
/// One press of a key, or one repeat of a held key, with the modifiers held at that moment; or, with
/// <see cref="Text"/> set (and <see cref="Key"/> <see cref="KeyCode.None"/>), a character typed, in its place among
/// the presses.
/// </summary>
public readonly record struct KeyPress(KeyCode Key, bool Control = false, bool Shift = false, bool Repeat = false, string? Text = null);
