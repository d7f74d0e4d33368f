namespace Orvex;

/// <summary>A routine's outcome record: whether it went well and a parameter.</summary>
public class CRoutineState
{
    public bool IsOk = true;

    public object? Param;
}
