/*
 * Builds the on-disk inputs for script tests under a given root, using the path rules that
 * LuaModule and KResourceModule supply. Scripts are encrypted and setting files stay plain text.
 */
using System.Text;
using Orvex;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>Writes encrypted scripts and setting files where the Lua module reads them.</summary>
internal static class ScriptFiles
{
    /// <summary>
    /// The relative parts are joined with a plain +, so no separator is added between them.
    /// </summary>
    public static string ScriptFile(string root, string module) =>
        Path.Combine(root, KResourceModule.BundlesPathRelative + LuaModule.GetScriptPath(module));

    public static void WriteScript(string root, string module, string source)
    {
        var path = ScriptFile(root, module);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The source becomes UTF-8 bytes before encryption, and an existing file is overwritten.
        File.WriteAllBytes(path, AssetBundleEncryptHelper.Instance.LuaFileEncrypt(Encoding.UTF8.GetBytes(source))!);
    }

    public static void WriteSetting(string root, string file, string text)
    {
        var path = Path.Combine(root, KResourceModule.BundlesPathRelative + LuaModule.GetSettingPath(file));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
