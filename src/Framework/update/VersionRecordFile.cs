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

    // The pair being installed: both files, then the mark that they are whole.
    private static string JournalRoot => KResourceModule.TemporaryResPath + "RecordInstall/";

    private static string JournalMark => JournalRoot + "ready";

    /// <summary>
    /// Installs a verified record and its signature as one step: both are written whole beside a mark first,
    /// then put in place (the signature, then the record), then the mark goes. A run killed on the way leaves
    /// the mark, and the next start puts the same pair in place (<see cref="RecoverInstall"/>), so the installed
    /// record and signature always belong together.
    /// </summary>
    public static bool Install(byte[] record, byte[] signature)
    {
        try
        {
            Directory.CreateDirectory(JournalRoot);
            if (File.Exists(JournalMark)) File.Delete(JournalMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogError("The version record cannot be installed: " + e.Message);
            return false;
        }

        if (!FileHelper.WriteFile(signature, JournalRoot + "ResConfig.json.sig") || !FileHelper.WriteFile(record, JournalRoot + "ResConfig.json")
            || !FileHelper.WriteFile([1], JournalMark))
        {
            return false;
        }

        return Apply(record, signature);
    }

    /// <summary>At start-up: puts in place a record pair whose install a killed run left half done; removes an unfinished one.</summary>
    public static void RecoverInstall()
    {
        if (!Directory.Exists(JournalRoot)) return;
        try
        {
            if (File.Exists(JournalMark))
            {
                Apply(File.ReadAllBytes(JournalRoot + "ResConfig.json"), File.ReadAllBytes(JournalRoot + "ResConfig.json.sig"));
                return;
            }

            Directory.Delete(JournalRoot, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogError("The version record install cannot be finished: " + e.Message);
        }
    }

    private static bool Apply(byte[] record, byte[] signature)
    {
        if (!FileHelper.WriteFile(signature, InstalledPath + ContentSignature.Suffix) || !FileHelper.WriteFile(record, InstalledPath)) return false;
        try
        {
            Directory.Delete(JournalRoot, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning("Cannot remove " + JournalRoot + ": " + e.Message);
        }

        return true;
    }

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
