using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Hears when the system asks the window to paint its contents again (uncovered, restored, exposed), so a screen
/// left undrawn because nothing moved is drawn again exactly then, and not on a timer.
/// </summary>
/// <remarks>
/// The windowing layer reports it to a callback whose setter raylib does not export; it is found as the
/// mouse-button hook finds its setter (<see cref="RaylibSymbols"/>). Without it the window falls back to drawing an
/// unchanged screen again every <see cref="RaylibWindow.MaxUndrawnSeconds"/>.
/// </remarks>
internal static unsafe class RefreshHook
{
    private const string Setter = "glfwSetWindowRefreshCallback";

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>> s_setter;
    private static bool s_looked;
    private static delegate* unmanaged[Cdecl]<nint, void> s_previous;
    private static int s_requests;

    /// <summary>Whether the hook is on for the open window.</summary>
    public static bool Active { get; private set; }

    /// <summary>Sets the callback on the window just opened (chained in front of one already there).</summary>
    public static void Install()
    {
        Active = false;
        s_requests = 0;
        if (!s_looked)
        {
            s_looked = true;
            try { s_setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)RaylibSymbols.Find(Setter); }
            catch (Exception e)
            {
                Debug.LogWarning("Window refresh requests are not available: " + e.Message);
                s_setter = null;
            }
        }

        if (s_setter == null) return;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        s_previous = s_setter(window, &OnRefresh);
        Active = true;
    }

    /// <summary>The window is closing; its callbacks go with it.</summary>
    public static void Uninstall() => Active = false;

    /// <summary>Whether the system asked for the contents since the last call.</summary>
    public static bool TakeRequest() => Interlocked.Exchange(ref s_requests, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (s_previous != null) s_previous(window);
        Interlocked.Exchange(ref s_requests, 1);
    }
}
