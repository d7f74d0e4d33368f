/*
 * Checks what start-up leaves ready, namely the word filter and the Game object's preferences
 * store, and that AssetBundleEncryptHelper applies one transform to bundles and another to Lua
 * files. Each test needs a TestHost opened first.
 */
using Engine;
using Frame.Game.Services.NetPacket;

namespace Framework.Tests.storage;

[Collection("Host")]
public class StartUpStorageTests
{
    [Fact]
    public void Start_up_loads_the_word_list_and_the_game_root_gets_its_preferences_store()
    {
        using var t = new TestHost();
        new SceneObject("StartUp").AddComponent<StartUp>();
        // The results of StartUp are checked only after this host step.
        t.Step();

        // Each character of the matched word gets its own mark, so two characters become two
        // stars.
        Assert.Equal("别**", IllegalWordDetection.Filter("别外挂", "*"));
        var game = SceneObject.Find("Game")!.GetComponent<Game>()!;
        Assert.NotNull(game.KPrefsModules);
        Assert.Equal(BitConverter.GetBytes(0x6D2F49A17C3E8B05UL), game.KPrefsModules!.Crypter.CustomKeys);
        game.KPrefsModules.SetKey("token", "abc", true);
        Assert.Equal("abc", game.KPrefsModules.GetKey("token", true));
    }

    [Fact]
    public void Bundle_cipher_entry_point_uses_both_transforms()
    {
        using var t = new TestHost();
        var helper = AssetBundleEncryptHelper.Instance;
        var data = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        // Bundle encryption overwrites its argument, so a copy is passed and the original stays
        // for comparison. The Lua calls below take the original, which is read again afterwards
        // and must be unchanged.
        var copy = (byte[])data.Clone();
        Assert.Same(copy, helper.Encrypt(copy));
        Assert.NotEqual(data, copy);
        Assert.Equal(data, helper.Decrypt(copy));
        var lua = helper.LuaFileEncrypt(data)!;
        Assert.Equal(AesEncryptionHelper.Instance.AESEncrypt(data), lua);
        Assert.Equal(data, helper.LuaFileDecrypt(lua));
    }
}
