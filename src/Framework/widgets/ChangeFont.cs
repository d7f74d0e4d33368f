using Engine;
using Engine.UI;

/// <summary>Switches the label on its object between two bitmap fonts.</summary>
public sealed class ChangeFont : Behaviour
{
    public Font? font;

    public Font? font1;

    /// <summary>The label last changed.</summary>
    [NonSerialized]
    public UILabel? label;

    /// <summary>Gives the label <see cref="font1"/> when <paramref name="flag"/> is true, else <see cref="font"/>.</summary>
    public void Change(bool flag)
    {
        label = GetComponent<UILabel>();
        if (label is not null) label.Font = flag ? font1 : font;
    }
}
