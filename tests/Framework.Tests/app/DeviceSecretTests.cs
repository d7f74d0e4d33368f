/*
 * Checks DeviceSecret.Get, which keeps a random secret in account/device.key under the directory
 * it is given. The steps build on each other: the first secret is the reference for the later
 * reads, for the second directory and for the replacement after the file is cut short.
 */
using Orvex;

namespace Framework.Tests.App;

public class DeviceSecretTests
{
    [Fact]
    public void The_device_secret_is_random_kept_private_and_the_same_on_every_later_run()
    {
        // The directory has a unique name and is not created here, so the first Get has to make
        // the whole path itself.
        var dir = Path.Combine(Path.GetTempPath(), "mirel-device-" + Guid.NewGuid().ToString("N"));
        var other = dir + "-other";
        try
        {
            var first = DeviceSecret.Get(dir);
            Assert.NotNull(first);
            Assert.Equal(DeviceSecret.Size, first!.Length);
            Assert.Equal(first, DeviceSecret.Get(dir));
            Assert.NotEqual(first, DeviceSecret.Get(other)); // another installation, another secret

            string file = Path.Combine(dir, "account", "device.key");
            // Unix file modes don't exist on Windows, where File.GetUnixFileMode throws. Expected
            // are 0600 for the key file and 0700 for its folder.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));

                // Modes loosened from outside are made private again on the next read.
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
                Assert.Equal(first, DeviceSecret.Get(dir));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }

            // A file that is not a key (cut short) is replaced by a new secret, not used.
            File.WriteAllBytes(file, first[..5]);
            var replaced = DeviceSecret.Get(dir);
            Assert.Equal(DeviceSecret.Size, replaced!.Length);
            Assert.NotEqual(first, replaced);
        }
        finally
        {
            // Either directory may be missing if an assertion failed early, and Directory.Delete
            // would then throw and hide that failure.
            foreach (var d in new[] { dir, other }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }
}
