namespace Orvex;

/// <summary>Names of the events sent through <see cref="EventManager"/>.</summary>
public static class EvtType
{
    public const string DESTROYWINDOW = "DestroyWindow";
}
