using Orvex;

namespace PellamCode;

/// <summary>Reads and writes of the version record and its signature, shared by the start-up check, the first-run install, the version check and the downloads.</summary>
internal static class VersionRecordFile
{
    public static string SignatureName => KResourceModule.ResConfig + ContentSignature.Suffix;

    public static string InstalledPath => KResourceModule.DocumentResourcesPathWithoutFileProtocol + KResourceModule.ResConfig;

    /// <summary>
    /// The record as the content sees it now (the installed copy when it exists, else the packaged one),
    /// verified and parsed; null when no record can be read. Raises <see cref="VersionRecordRefusedException"/>
    /// when its signature does not verify and <see cref="FormatException"/> when it does not parse.
    /// </summary>
    public static AppVersionConfig? LoadCurrent()
    {
        var record = LoadStored(KResourceModule.ResConfig);
        if (record is null) return null;
        return ContentSignature.Open(record, LoadStored(SignatureName));
    }

    /// <summary>The packaged record, verified and parsed, with its stored bytes and signature; null when the package holds none.</summary>
    public static (AppVersionConfig Config, byte[] Record, byte[] Signature)? LoadPackaged()
    {
        byte[] record;
        try
        {
            if (!KResourceModule.IsStreamingAssetsExists(KResourceModule.ResConfig)) return null;
            record = KResourceModule.LoadSyncFromStreamingAssets(KResourceModule.ResConfig);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Debug.LogError("The packaged version record cannot be read: " + e.Message);
            return null;
        }

        byte[] signature = [];
        try
        {
            if (KResourceModule.IsStreamingAssetsExists(SignatureName)) signature = KResourceModule.LoadSyncFromStreamingAssets(SignatureName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Debug.LogError("The packaged record signature cannot be read: " + e.Message);
        }

        return (ContentSignature.Open(record, signature), record, signature);
    }

    /// <summary>
    /// Installs a verified record: its signature first, then the record itself, each replaced in one move.
    /// The record is the mark of installed content, so it is written last.
    /// </summary>
    public static bool Install(byte[] record, byte[] signature) =>
        FileHelper.WriteFile(signature, InstalledPath + ContentSignature.Suffix) && FileHelper.WriteFile(record, InstalledPath);

    // A loader of its own, so an older shared loader of the same name never hands back stale bytes.
    private static byte[]? LoadStored(string name)
    {
        var loader = AbstractResourceLoader.AutoNew<HotBytesLoader>(name, null, true, LoaderMode.Sync, false);
        try
        {
            if (!loader.IsCompleted || loader.IsError || loader.Bytes is null) return null;
            return (byte[])loader.Bytes.Clone();
        }
        finally
        {
            loader.Release(true);
        }
    }
}
