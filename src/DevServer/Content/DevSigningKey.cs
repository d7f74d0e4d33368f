using System.Security.Cryptography;

namespace Mirel.DevServer.Content;

/// <summary>
/// The DEVELOPMENT signing key of content (tools/dev-signing/dev-content-signing.private.pem, copied
/// beside the server as dev-signing/). Its private half is public knowledge: it signs content for the dev
/// servers and the tests only; clients of a release trust a different key.
/// </summary>
public static class DevSigningKey
{
    public const string FileName = "dev-content-signing.private.pem";

    private static readonly Lazy<ECDsa> s_key = new(Load);

    /// <summary>The key; raises <see cref="FileNotFoundException"/> when its file is not beside the server.</summary>
    public static ECDsa Instance => s_key.Value;

    /// <summary>Where the key file is read from.</summary>
    public static string PathBesideServer => Path.Combine(AppContext.BaseDirectory, "dev-signing", FileName);

    private static ECDsa Load()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(PathBesideServer));
        return key;
    }
}
