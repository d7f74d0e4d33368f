using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>Windows on a display server that resets whenever its last client leaves, as a bare X server does.</summary>
[Collection("Display")]
public sealed class DisplayResetTests
{
    // Each window closing leaves the server without clients, so it resets and drops connections for a moment:
    // the next window, opened straight away, must still open and draw (a failed open used to take the process down).
    [Fact]
    public void Windows_opened_one_after_another_while_the_server_resets_between_them_all_open_and_draw()
    {
        using var display = new VirtualDisplay(resetsWhenIdle: true);
        for (int i = 0; i < 100; i++)
        {
            using var f = new SceneFrame(display, width: 64, height: 48);
            SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Red);
            Assert.Equal((255, 0, 0), f.Frame().At(32, 24));
        }
    }
}
