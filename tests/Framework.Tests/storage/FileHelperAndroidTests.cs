/*
 * Checks how FileHelper picks its root folder, using a scripted bridge in place of the Android
 * classes. With the storage permission the root is the external storage path, without it the app
 * data path. Off Android the bridge must not be called at all.
 */
using Engine;
using Framework.Tests.Native;
using Orvex;
using PellamCode;

namespace Framework.Tests.Storage;

[Collection("Host")]
public sealed class FileHelperAndroidTests
{
    [Fact]
    public void On_android_the_root_is_the_external_storage_when_the_permission_is_granted()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var android = new ScriptedAndroid();
        // The permission callback reads this variable on each call, so changing it later switches
        // the answer: 0 is Android's granted, -1 its denied.
        int answer = 0;
        android.Bridge.Class("android.support.v4.content.PermissionChecker").Static("checkSelfPermission", a =>
        {
            Assert.Same(android.Activity, a[0]);
            Assert.Equal("android.permission.WRITE_EXTERNAL_STORAGE", a[1]);
            return answer;
        });
        var file = android.Bridge.Object("file").Method("getPath", _ => "/storage/emulated/0");
        android.Bridge.Class("android.os.Environment").Static("getExternalStorageDirectory", _ => file);
        using var log = t.CaptureLog();

        Assert.True(FileHelper.IsExternalStorage());
        Assert.Equal("/storage/emulated/0", FileHelper.GetRootPath());
        Assert.True(log.Any("pathStr=/storage/emulated/0"));

        answer = -1;
        Assert.False(FileHelper.IsExternalStorage());
        Assert.Equal(KResourceModule.GetAppDataPath(), FileHelper.GetRootPath());

        answer = 0;
        // Permission is granted again, but the path lookup now throws. The result is an empty
        // string and a log line, not the app data path.
        android.Bridge.Class("android.os.Environment").Static("getExternalStorageDirectory", _ => throw new HostBridgeException("java.lang.SecurityException: denied"));
        Assert.Equal("", FileHelper.GetRootPath());
        Assert.True(log.Any("FileHelper GetRootPath Exception=java.lang.SecurityException: denied"));
    }

    [Fact]
    public void Off_android_there_is_no_external_storage_and_the_host_is_not_asked()
    {
        using var t = new TestHost();
        var bridge = new ScriptedHostBridge();
        HostBridge.Current = bridge;
        Assert.False(FileHelper.IsExternalStorage());
        Assert.Equal(KResourceModule.GetAppDataPath(), FileHelper.GetRootPath());
        // Nothing is scripted on this bridge; the empty call list shows the platform check comes
        // first.
        Assert.Empty(bridge.Calls);
    }
}
