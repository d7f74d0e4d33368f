/*
 * Covers the version record that lists the content files: reading one made by the content tool,
 * refusing malformed ones, limiting file names, and writing and reading back. The first test runs
 * a real build and decrypts the record before parsing it, while the others hand JSON to Parse
 * directly. Bad input of the kinds listed here must end in a FormatException whose message tells
 * what is wrong.
 */
using System.Text;
using Engine;
using Mirel.ContentTool;
using Orvex;
using PellamCode;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class AppVersionConfigTests
{
    [Fact]
    public void Reads_the_record_the_content_tool_writes()
    {
        using var t = new TestHost();
        // Climbs five folders from the test output to reach the content folder, so it depends on
        // the depth of the build output path.
        var content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");
        // The version and URL are overridden to give the assertions known values.
        var result = new ContentBuilder(BuildSettings.FromAppConfigs(KResourceModule.BuildPlatformName) with { Version = "1.0.0.7", UpdateUrl = "http://u/" })
            .Build(content, t.Streaming);

        var bytes = File.ReadAllBytes(Path.Combine(t.Streaming, result.ResConfigPath));
        var config = AppVersionConfig.Parse(AssetBundleEncryptHelper.Instance.Decrypt(bytes));

        Assert.Equal("1.0.0.7", config.version);
        Assert.Equal("http://u/", config.updateUrl);
        Assert.Equal(result.ResFiles, config.resFiles.Select(e => e.fileName));
        Assert.Equal(result.LuaFiles, config.luaFiles.Select(e => e.fileName));
        Assert.Equal(KResourceModule.ResConfig, result.ResConfigPath);
        // Size and MD5 are worked out again from the built files, so a record that disagrees with
        // the files on disk fails.
        foreach (var e in config.AllFiles())
        {
            var file = Path.Combine(t.Streaming, e.fileName);
            Assert.Equal(new FileInfo(file).Length, (long)e.size);
            Assert.Equal(MD5Util.GetFileMD5(file), e.md5);
        }
    }

    /// <summary>
    /// A null error marks valid input; otherwise it is a part of the expected message. A missing
    /// list is accepted and becomes an empty one, but an explicit null is refused. Unknown fields
    /// such as "extra" are ignored. A size of the wrong type is "not valid", whereas a negative
    /// number is a "bad size".
    /// </summary>
    [Theory]
    [InlineData("{\"version\":\"1.0\"}", null)]
    [InlineData("{\"version\":\"1.0\",\"extra\":5,\"resFiles\":[{\"fileName\":\"a/b.bytes\",\"size\":3,\"md5\":\"x\"}]}", null)]
    [InlineData("not json", "not valid")]
    [InlineData("null", "empty")]
    [InlineData("[]", "not valid")]
    [InlineData("{\"resFiles\":[]}", "no version")]
    [InlineData("{\"version\":\"1\",\"resFiles\":[null]}", "empty file entry")]
    [InlineData("{\"version\":\"1\",\"resFiles\":[{\"fileName\":\"a\",\"size\":\"big\"}]}", "not valid")]
    [InlineData("{\"version\":\"1\",\"luaFiles\":[{\"fileName\":\"a\",\"size\":-1}]}", "bad size")]
    [InlineData("{\"version\":\"1\",\"resFiles\":null}", "\"resFiles\" is not a list")]
    [InlineData("{\"version\":\"1\",\"luaFiles\":null}", "\"luaFiles\" is not a list")]
    [InlineData("{\"version\":\"1\",\"resFiles\":{}}", "not valid")]
    [InlineData("{\"version\":\"1\",\"luaFiles\":\"a.lua\"}", "not valid")]
    public void Parse_accepts_records_and_names_what_is_wrong(string json, string? error)
    {
        if (error is null)
        {
            // Valid rows use the string overload of Parse and invalid rows the UTF-8 one, so both
            // are exercised.
            var c = AppVersionConfig.Parse(json);
            Assert.NotNull(c.resFiles);
            Assert.NotNull(c.luaFiles);
            Assert.Equal(string.Empty, c.updateUrl);
            return;
        }

        Assert.Contains(error, Assert.Throws<FormatException>(() => AppVersionConfig.Parse(Encoding.UTF8.GetBytes(json))).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Forward slashes and spaces are allowed. Refused are rooted and drive paths, backslashes, "."
    /// and ".." segments, empty segments, a trailing slash, the empty name, and the NUL and "?"
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("Bundles/Linux/ui/main.bytes", true)]
    [InlineData("Bundles/Linux/Lua/a b.lua.bytes", true)]
    [InlineData("../outside.bytes", false)]
    [InlineData("Bundles/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("Bundles\\..\\x", false)]
    [InlineData("Bundles//x", false)]
    [InlineData("Bundles/./x", false)]
    [InlineData("Bundles/x/", false)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    [InlineData("a?b", false)]
    public void Only_plain_relative_names_are_file_names(string name, bool safe)
    {
        Assert.Equal(safe, AppVersionConfig.IsSafeFileName(name));
        // The serializer escapes characters such as NUL and the backslash, so the JSON stays well
        // formed and a failure comes from the name itself.
        var json = "{\"version\":\"1\",\"luaFiles\":[{\"fileName\":" + System.Text.Json.JsonSerializer.Serialize(name) + ",\"size\":1,\"md5\":\"m\"}]}";
        if (safe) Assert.Equal(name, AppVersionConfig.Parse(json).luaFiles[0].fileName);
        else Assert.Throws<FormatException>(() => AppVersionConfig.Parse(json));
    }

    [Fact]
    public void The_json_form_round_trips()
    {
        var c = new AppVersionConfig { version = "2.0.0.1", updateUrl = "u" };
        c.resFiles.Add(new BuildRecord("a/b.bytes", 1048576, "abc"));
        c.luaFiles.Add(new BuildRecord("a/c.lua.bytes", 3, "def"));
        var back = AppVersionConfig.Parse(c.ToJson());
        Assert.Equal(c.ToJson(), back.ToJson());
        // The space after the colon shows the indented form, and the number carries no digit
        // grouping.
        Assert.Contains("\"size\": 1048576", c.ToJson(), StringComparison.Ordinal);
    }
}
