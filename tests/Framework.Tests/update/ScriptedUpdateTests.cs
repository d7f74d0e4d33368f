/*
 * Runs install, version check and download from Lua, so the exported types, the colon calls and
 * the passing of Lua functions as C# callbacks are tested together with the update itself. Each
 * update test prepares packaged and served content, loads a chunk that stores its callbacks,
 * starts a stage and pumps frames until the Lua side shows the outcome. That outcome lives in Lua
 * globals (events, done), which C# reads back with small chunks. The last test checks the
 * opposite: members that scripts must not reach.
 */
using Tambric;

namespace Framework.Tests.update;

[Collection("Host")]
public sealed class ScriptedUpdateTests : IDisposable
{
    private readonly UpdateKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void The_scripts_install_check_and_download_through_the_export_table()
    {
        _k.Package("1.0.0.2", ("a.bytes", "a"), ("Lua/b.lua.bytes", "b"));
        // Only a.bytes differs from the package, and "a2" is two bytes long, hence the single file
        // and the 2B in the download texts below.
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a2"), ("Lua/b.lua.bytes", "b"));
        var env = LuaModule.Instance.getEvn();
        // All callbacks append to one table, so the order across the three stages can be checked
        // as well as the texts. The completion handlers are set here, before any stage starts.
        env.DoString("""
            events = {}
            local function note(kind) return function(ok, msg) table.insert(events, kind .. " " .. tostring(ok) .. " " .. msg) end end
            local function progress(kind) return function(done, total, text) table.insert(events, kind .. " " .. done .. "/" .. total .. " " .. text) end end
            PellamCode.ResInit.Instance.OnComplete = note("init")
            PellamCode.CheckVersion.Instance.OnComplete = note("check")
            PellamCode.DownLoadFile.Instance.OnComplete = note("down")
            function start_install()
              if Orvex.KResourceModule.IsFirstEnter() then PellamCode.ResInit.Instance:InitRes(progress("copy")) end
            end
            function start_check(url) PellamCode.CheckVersion.Instance:Check(progress("cmp"), url) end
            function start_down() PellamCode.DownLoadFile.Instance:Down(progress("get")) end
            """, "=update");
        // Lua integers arrive as boxed long, so the cast must be to long; unboxing to int would
        // throw.
        long Count() => (long)env.DoString("return #events", "=count")[0]!;

        env.DoString("start_install()", "=install");
        // Each stage adds three progress lines and one completion, giving 4, 8 and 12. Waiting for
        // each total keeps the stages in order: the check needs the installed record, and Down is
        // given no address of its own.
        Assert.True(_k.Pump(() => Count() == 4));
        env.DoString("start_check(...)", "=check", [_k.Server.BaseUrl]);
        Assert.True(_k.Pump(() => Count() == 8));
        env.DoString("start_down()", "=down");
        Assert.True(_k.Pump(() => Count() == 12));

        // Lua tables count from 1, so the range does too.
        var events = Enumerable.Range(1, 12).Select(i => (string)env.DoString("return events[...]", "=at", [i])[0]!).ToList();
        Assert.Equal(
        [
            "copy 0/2 正在复制初始资源", "copy 1/2 正在复制初始资源", "copy 2/2 正在复制初始资源", "init true 复制资源完成",
            "cmp 0/2 正在进行版本比对", "cmp 1/2 正在进行版本比对", "cmp 2/2 正在进行版本比对", "check true 版本比较完成",
            "get 0/1 从服务器下载资源，本次更新(2B)", "get 1/1 从服务器下载资源，本次更新(2B)", "get 1/1 下载完成", "down true 文件已经全部下载",
        ], events);
        Assert.Equal("a2", UpdateKit.Text(_k.Installed("a.bytes")));
        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
    }

    [Fact]
    public void The_update_script_records_a_newer_version_even_when_no_file_changed()
    {
        _k.Package("1.0.0.2", ("a.bytes", "a"), ("Lua/b.lua.bytes", "b"));
        // The files carry the same texts as the package, so the version is the only difference to
        // pick up.
        var served = _k.Serve("1.0.0.3", ("a.bytes", "a"), ("Lua/b.lua.bytes", "b"));
        // Five steps up lead from the build output folder (bin, configuration, framework) past the
        // test project and tests to the repository root.
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "Lua", "Update.lua"));
        var env = LuaModule.Instance.getEvn();
        // The script is wrapped in a function called at once, so what it returns becomes the
        // global Update. The line break before "end" keeps a closing line comment in the script
        // from swallowing it.
        env.DoString("Update = (function()\n" + script + "\nend)()\nUpdate.onDone = function(ok, msg) done = tostring(ok) .. ' ' .. msg end", "=Update");
        using var log = _k.T.CaptureLog();

        // done must be cleared before each start; a value left from an earlier run would end the
        // pump at once.
        env.DoString("done = nil; Update.start(...)", "=start", [_k.Server.BaseUrl]);
        Assert.True(_k.Pump(() => env.DoString("return done", "=done")[0] is not null));
        Assert.Equal("true 无更新文件", env.DoString("return done", "=done")[0]);
        Assert.Equal(served, File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.True(log.Any("当前版本：1.0.0.2.0  最新版本:1.0.0.3.0"));

        // The next start compares with the version it recorded.
        env.DoString("done = nil; Update.start(...)", "=start", [_k.Server.BaseUrl]);
        Assert.True(_k.Pump(() => env.DoString("return done", "=done")[0] is not null));
        Assert.True(log.Any("当前版本：1.0.0.3.0  最新版本:1.0.0.3.0"));
    }

    [Fact]
    public void A_script_cannot_point_a_request_body_at_a_file_of_its_choice()
    {
        var request = new Engine.WebRequest(new Uri(_k.Server.BaseUrl + "x.bytes"));
        var victim = Path.Combine(_k.T.Root, "victim.txt");
        var env = LuaModule.Instance.getEvn();
        // pcall turns a refused access into false instead of an error that would end the chunk.
        // The last pcall also returns its message, so result[2] is its success flag.
        var result = env.DoString("""
            local r, path = ...
            local ok = pcall(function() r.BodyFile = path end)
            return ok, Engine.WebRequestStreaming == nil, pcall(function() return r.Ended end)
            """, "=attack", [request, victim]);
        Assert.Equal(false, result[0]);
        Assert.Equal(true, result[1]);
        Assert.Equal(false, result[2]);
        Assert.False(File.Exists(victim));
    }
}
