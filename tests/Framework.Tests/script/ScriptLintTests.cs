/*
 * Runs the luacheck tool as a separate process and judges it by its exit code and output. One test
 * lints the game's scripts with the configuration stored under docs/lua-api. The other takes a
 * fresh configuration from LuaApiWriter and shows that a single bad line turns a passing script
 * into a failing one.
 */
using Tambric;

namespace Framework.Tests.Script;

/// <summary>luacheck over the game's scripts with the generated configuration: the exported globals, their classes and static members.</summary>
public sealed class ScriptLintTests
{
    /// <summary>
    /// Colour is switched off so that no escape sequences break up the warning texts that the tests
    /// search for.
    /// </summary>
    private static (int Code, string Output) Luacheck(string config, string target) =>
        LuaApiTests.RunTool(LuaApiTests.Tool("luacheck"), ["--config", config, "--no-color", "--codes", target]);

    [Fact]
    public void The_game_scripts_pass_luacheck_with_no_warnings()
    {
        var root = LuaApiTests.RepoRoot();
        var (code, output) = Luacheck(Path.Combine(root, "docs", "lua-api", LuaApiWriter.LuacheckConfig), Path.Combine(root, "content", "Lua"));
        Assert.True(code == 0, output);
        Assert.Contains("0 warnings / 0 errors", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Orvex.KTol.Format('x')", "accessing undefined field 'KTol.Format' of global 'Orvex'")]
    [InlineData("Orvex.KTool.Fromat('x')", "accessing undefined field 'KTool.Fromat' of global 'Orvex'")]
    [InlineData("local v = Engine.Vector3.upp", "accessing undefined field 'Vector3.upp' of global 'Engine'")]
    [InlineData("Engine.Screen.Width = 3", "setting read-only field 'Screen.Width' of global 'Engine'")]
    [InlineData("local f = io.open('x')", "accessing undefined variable 'io'")]
    [InlineData("Enigne.Debug.Log('x')", "accessing undefined variable 'Enigne'")]
    [InlineData("local unused = 1", "unused variable 'unused'")]
    public void A_typo_or_a_name_outside_the_surface_is_a_warning(string line, string warning)
    {
        // A folder with a unique name for each case keeps runs from overwriting each other's
        // configuration and script.
        var dir = Path.Combine(Path.GetTempPath(), "mirel-lint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var config = Path.Combine(dir, LuaApiWriter.LuacheckConfig);
            // Taken from the writer and not from the docs folder, so this test follows the
            // generator even when the stored file differs.
            File.WriteAllText(config, LuaApiWriter.Files()[LuaApiWriter.LuacheckConfig]);
            var script = Path.Combine(dir, "Probe.lua");
            // The same script without the line is clean: the exported names themselves pass.
            File.WriteAllText(script, "Orvex.KTool.Format('x')\nlocal p = Engine.Vector3.up + Engine.Vector3(1, 2, 3)\nprint(p, Orvex.KResourceModule.Instance.Quality, Engine.Screen.Width)\n"
                + "Orvex.KResourceModule.Instance.Quality = 2\n");
            // The script must pass before the line is added, otherwise the later warning would
            // prove nothing. It also assigns the writable Quality, the counterpart to the
            // read-only Width case.
            Assert.Equal(0, Luacheck(config, script).Code);
            File.AppendAllText(script, line + "\n");
            var (code, output) = Luacheck(config, script);
            Assert.NotEqual(0, code);
            Assert.Contains(warning, output, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary folder does not stay behind.
            Directory.Delete(dir, true);
        }
    }
}
