/*
 * Checks pb.loadpackaged, which takes the protocol descriptors from packaged content. Each test
 * starts a TestHost, builds content into its streaming folder and only then runs a script in
 * LuaModule's environment: once with the repository's content, once with content that has no
 * descriptor set.
 */
using Framework.Tests.Resource;
using Tambric;

namespace Framework.Tests.Script.Protobuf;

[Collection("Host")]
public sealed class PackagedProtocolTests
{
    [Fact]
    public void Scripts_load_the_packaged_descriptor_set_and_use_its_messages()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.RepoContent, t.Streaming);
        var env = LuaModule.Instance.getEvn();
        // The set is loaded twice, by the helper and then from the asset's bytes, so loading the
        // same files again must succeed. The value 1 << 40 does not fit in 32 bits and would be
        // damaged by any narrowing on the way through.
        var r = env.DoString("""
            local pb = require 'protobuf.c'
            assert(pb.loadpackaged())
            -- The same bytes through the exported loaders, as a script without the helper would read them.
            local loader = Orvex.AssetFileLoader.Load('Proto/Protocol', nil, Orvex.LoaderMode.Sync)
            local set = loader.Asset.Bytes
            loader:Release()
            assert(pb.load(set))
            local bytes = assert(pb.encode('mirel.sample.Greeting', {text = '你好', id = -1, tiles = {0x11, 0x35}, counts = {east = 1 << 40}}))
            local g = assert(pb.decode('mirel.sample.Greeting', bytes))
            return g.text, g.id, g.tiles[2], g.counts.east, #set > 0
            """);
        Assert.Equal(["你好", -1L, 0x35L, 1L << 40, true], r);
    }

    [Fact]
    public void Content_without_a_protocol_answers_nil_and_a_reason()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("Data/Rules.txt", "x")), t.Streaming);
        using var log = t.CaptureLog();
        // A missing set is answered with nil and a reason; were it raised as an error, DoString
        // would throw before the asserts.
        var r = LuaModule.Instance.getEvn().DoString("return require('protobuf.c').loadpackaged()");
        Assert.Null(r[0]);
        Assert.Contains("no descriptor set at 'Proto/Protocol'", (string)r[1]!, StringComparison.Ordinal);
    }
}
