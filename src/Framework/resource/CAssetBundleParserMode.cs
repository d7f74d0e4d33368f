/*
 * Chooses whether KAssetBundleParser opens its bundle within the constructor or over later frames.
 */
namespace Orvex;

public enum CAssetBundleParserMode
{
    Async = 0,
    Sync = 1,
}
