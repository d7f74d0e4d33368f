namespace Orvex;

/// <summary>Folder names of the content build layout, kept for the content tools.</summary>
public static class OrvexDef
{
    public const string ResourcesBuildDir = "BundleResources";
    public const string ResourcesEditDir = "BundleEditing";
    public const string ResourcesBuildCacheDir = "_ResourcesCache_";
    public const string ResourcesBuildInfosDir = "ResourcesBuildInfos";
    public const string RedundaciesDir = "_Redundancies_";
}
