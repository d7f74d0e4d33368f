namespace Engine;

/// <summary>What the device is: model, name, identifier, operating system, processors, memory and graphics device.</summary>
public static class SystemInfo
{
    public static string deviceModel => Application.DeviceModel;

    public static string deviceName => Application.DeviceName;

    public static string deviceUniqueIdentifier => Application.DeviceUniqueIdentifier;

    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string graphicsDeviceName => Application.GraphicsDeviceName;

    public static string graphicsDeviceVersion => Application.GraphicsDeviceVersion;
}
