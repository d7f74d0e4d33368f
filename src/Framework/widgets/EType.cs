/// <summary>Event kinds a script binds on a <see cref="Button4Color"/>.</summary>
public enum EType
{
    Click = 0,
    Submit = 1,
    Press = 2,
    DoubleClick = 3,
    PressDown = 4,
    PressUp = 5,
}
