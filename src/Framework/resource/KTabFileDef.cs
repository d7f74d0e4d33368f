namespace Orvex;

/// <summary>Separators of tab-separated data files.</summary>
public static class KTabFileDef
{
    public static readonly char[] Split = ['\t'];
}
