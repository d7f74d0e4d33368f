using PellamCode;

/// <summary>MD5 digests of texts and files as 32 lowercase hexadecimal digits.</summary>
public static class KMD5Adapter
{
    public static string MD5(string source) => MD5Util.GetMD5Hash(source);

    /// <summary>
    /// The file's digest; failures are raised again with the prefix "md5file() fail, error:". Called from a
    /// script, the file obeys the scripts' file policy (<see cref="ScriptFileAccess"/>).
    /// </summary>
    public static string MD5File(string file)
    {
        try
        {
            using var fs = new FileStream(ScriptFileAccess.ForRead(file), FileMode.Open, FileAccess.Read, FileShare.Read);
            return MD5Util.GetMD5Hash(fs);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }
}
