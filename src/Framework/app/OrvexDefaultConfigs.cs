namespace Orvex;

/// <summary>Setting keys of the section "Orvex"; the key is the member's name.</summary>
public enum OrvexDefaultConfigs
{
    AssetBundleExt = 0,
    ProductRelPath = 1,
    AssetBundleBuildRelPath = 2,
    StreamingBundlesFolderName = 3,
}
