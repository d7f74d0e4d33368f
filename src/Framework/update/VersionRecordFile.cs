using Orvex;

namespace PellamCode;

/// <summary>Reads of the version record shared by the start-up check, the first-run install and the version check.</summary>
internal static class VersionRecordFile
{
    /// <summary>
    /// The record as the content sees it now (the installed copy when it exists, else the packaged one),
    /// unscrambled; null when neither can be read. A loader of its own, so an older shared loader of the
    /// same name never hands back stale bytes.
    /// </summary>
    public static byte[]? LoadCurrent()
    {
        var loader = AbstractResourceLoader.AutoNew<HotBytesLoader>(KResourceModule.ResConfig, null, true, LoaderMode.Sync, false);
        try
        {
            if (!loader.IsCompleted || loader.IsError || loader.Bytes is null) return null;
            return AssetBundleEncryptHelper.Instance.Decrypt((byte[])loader.Bytes.Clone());
        }
        finally
        {
            loader.Release(true);
        }
    }
}
