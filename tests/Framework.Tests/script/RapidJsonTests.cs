/*
 * Checks the JSON module that scripts get from require 'rapidjson', entirely from the script side:
 * a test builds its environment through NewEnv, runs a chunk and compares what the chunk returns.
 * Encoded text is compared exactly, so the chunks that need it ask for sorted keys. Bad input to
 * decode is expected back as nil and a reason, while a value that cannot be encoded is expected to
 * raise a Lua error.
 */
using Tambric;

namespace Framework.Tests.Script;

public sealed class RapidJsonTests
{
    private static KeraLuaEnv NewEnv()
    {
        var env = new KeraLuaEnv(RelaxedLimits.Value);
        // Registration is what lets require find the module. Nothing else is registered here,
        // which the test of missing modules depends on.
        env.AddBuildin("rapidjson", typeof(RapidJson));
        return env;
    }

    /// <summary>
    /// An empty Lua table encodes as an object, so an empty array needs the rapidjson.array()
    /// marker. A table with a gap, such as {[1] = 'a', [3] = 'c'}, is no sequence and becomes an
    /// object whose integer keys turn into strings.
    /// </summary>
    [Theory]
    [InlineData("{a = 1, b = 'x'}", """{"a":1,"b":"x"}""")]
    [InlineData("{1, 2.5, true, '麻将'}", """[1,2.5,true,"麻将"]""")]
    [InlineData("{}", "{}")]
    [InlineData("rapidjson.array()", "[]")]
    [InlineData("rapidjson.object({})", "{}")]
    [InlineData("{x = rapidjson.null, list = {rapidjson.null, 3}}", """{"list":[null,3],"x":null}""")]
    [InlineData("{[1] = 'a', [3] = 'c'}", """{"1":"a","3":"c"}""")]
    [InlineData("'tab\\t\"q\"'", "\"tab\\t\\\"q\\\"\"")]
    public void Encodes_tables_arrays_markers_and_null(string lua, string json)
    {
        using var env = NewEnv();
        // The case is spliced in as Lua source after the local, so it can use the module's own
        // markers. Lua gives table keys no fixed order, hence sort_keys.
        var r = env.DoString("local rapidjson = require 'rapidjson' return rapidjson.encode(" + lua + ", {sort_keys = true})");
        Assert.Equal(json, r[0]);
    }

    [Fact]
    public void Decoded_values_round_trip_with_their_shapes()
    {
        using var env = NewEnv();
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so it survives only if whole
        // numbers decode to Lua integers. The keys "empty" and "none" check that {} and [] stay
        // distinct after decoding.
        var r = env.DoString("""
            local rapidjson = require 'rapidjson'
            local text = '{"empty":{},"none":[],"n":null,"big":9007199254740993,"f":-0.5,"s":"血战","nest":[[1],{"k":false}]}'
            local v = assert(rapidjson.decode(text))
            return rapidjson.encode(v, {sort_keys = true}), v.n == rapidjson.null, v.big, v.f, math.type(v.nest[1][1]),
              rapidjson.encode({a = {1}}, {pretty = true})
            """);
        Assert.Equal("""{"big":9007199254740993,"empty":{},"f":-0.5,"n":null,"nest":[[1],{"k":false}],"none":[],"s":"血战"}""", r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal(9007199254740993L, r[2]);
        Assert.Equal(-0.5, r[3]);
        Assert.Equal("integer", r[4]);
        Assert.Equal("{\n  \"a\": [\n    1\n  ]\n}", ((string)r[5]!).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// These chunks have no pcall: if decode raised instead of returning nil and a reason, DoString
    /// itself would fail.
    /// </summary>
    [Theory]
    [InlineData("return rapidjson.decode('{\"a\":')")]
    [InlineData("return rapidjson.decode('[1,]')")]
    [InlineData("return rapidjson.decode('')")]
    [InlineData("return rapidjson.decode(nil)")]
    public void Bad_text_decodes_to_nil_and_a_reason(string chunk)
    {
        using var env = NewEnv();
        var r = env.DoString("local rapidjson = require 'rapidjson' " + chunk);
        Assert.Null(r[0]);
        Assert.False(string.IsNullOrEmpty(r[1] as string));
    }

    /// <summary>
    /// A table that holds itself has no end, so the encoder's depth limit is what stops it. 0/0 is
    /// NaN, which JSON has no number for.
    /// </summary>
    [Theory]
    [InlineData("rapidjson.encode({f = print})", "cannot encode")]
    [InlineData("local t = {} t.self = t rapidjson.encode(t)", "nested too deep")]
    [InlineData("rapidjson.encode({x = 0/0})", "not finite")]
    [InlineData("rapidjson.encode({[{}] = 1})", "keys must be strings")]
    public void Values_without_a_JSON_form_raise_a_Lua_error(string chunk, string fragment)
    {
        using var env = NewEnv();
        var r = env.DoString("local rapidjson = require 'rapidjson' return pcall(function() " + chunk + " end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Native_modules_that_are_not_built_in_are_ordinary_missing_modules()
    {
        using var env = NewEnv();
        // Each require sits in its own pcall, so the first failure does not keep the second from
        // being tried.
        var r = env.DoString("local ok1, e1 = pcall(require, 'socket.core') local ok2, e2 = pcall(require, 'lfs') return ok1, e1, ok2, e2");
        Assert.Equal(false, r[0]);
        Assert.Contains("module 'socket.core' not found", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        Assert.Contains("module 'lfs' not found", (string)r[3]!, StringComparison.Ordinal);
    }
}
