using Engine;
using Orvex;

namespace Frame.Game.Utility;

/// <summary>A 32-character device identifier.</summary>
public static class MacAddress
{
    /// <summary>The first 32 characters of the engine's device identifier, or empty (logged) when it has fewer.</summary>
    public static string GetMacAddress()
    {
        try
        {
            return Application.DeviceUniqueIdentifier.Substring(0, 32);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("GetMacAddress Faield:" + e.Message);
            return string.Empty;
        }
    }
}
