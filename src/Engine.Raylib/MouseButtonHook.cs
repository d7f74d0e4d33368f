using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sees every mouse-button press the window receives, even one released again within the same poll.
/// </summary>
/// <remarks>
/// raylib keeps only each button's state, so a press and release handled by one poll leave no trace. Its
/// windowing layer reports each event to a callback, but the library does not export the call that sets
/// it. Where the shipped library keeps its symbol table (the Linux build does), the callback setter is found
/// there (<see cref="RaylibSymbols"/>) and our callback is chained in front of raylib's; anything unexpected
/// leaves the hook off (the window then relies on polling).
/// </remarks>
internal static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> s_setter;
    private static bool s_looked;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static readonly int[] s_presses = new int[3];

    /// <summary>Whether the hook is on for the open window.</summary>
    public static bool Active { get; private set; }

    /// <summary>Where the pointer was at the last press (window coordinates).</summary>
    public static System.Numerics.Vector2 LastPressAt { get; private set; }

    /// <summary>Chains the callback in front of raylib's for the window just opened (<see cref="Active"/> says whether it could).</summary>
    public static void Install()
    {
        Active = false;
        Array.Clear(s_presses);
        if (!s_looked)
        {
            s_looked = true;
            try { s_setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)FindSetter(); }
            catch (Exception e)
            {
                // Optional: any surprise in the library file leaves the window on polled states.
                Debug.LogWarning("Mouse-button events are not available: " + e.Message);
                s_setter = null;
            }
        }

        if (s_setter == null) return;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        s_previous = s_setter(window, &OnMouseButton);
        // raylib always sets one; without it the events would no longer reach raylib's state, so ours goes again.
        Active = s_previous != null;
        if (!Active) s_setter(window, null);
    }

    /// <summary>Stops counting (the window is closing; raylib's callback goes with it).</summary>
    public static void Uninstall() => Active = false;

    /// <summary>Presses of a button since the last call.</summary>
    public static int TakePresses(int button)
    {
        int n = s_presses[button];
        s_presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        s_previous(window, button, action, mods);
        if (action == 1 && (uint)button < 3)
        {
            s_presses[button]++;
            LastPressAt = Raylib.GetMousePosition();
        }
    }

    private static nint FindSetter() => RaylibSymbols.Find(Setter);
}
