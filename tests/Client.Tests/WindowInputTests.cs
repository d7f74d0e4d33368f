using System.Diagnostics;
using Engine;

namespace Client.Tests;

/// <summary>Input sent to a real window from outside, as a desktop sends it, reaching the engine's frames.</summary>
[Collection("Display")]
public sealed class WindowInputTests
{
    private readonly DisplayFixture _display;

    public WindowInputTests(DisplayFixture display) => _display = display;

    // With button events seen, xdotool's own clicks (press and release sent together, so one poll handles
    // both) must count. With polled states only, clicks held 30 ms must count although the frames are 100 ms
    // apart: sampled at frames alone, each would be seen with a chance of 0.3, all ten about once in 170,000 runs.
    // (A poll can only see a press that is still held: when the machine holds up the window's thread or the X
    // server for longer than the press, press and release arrive together, as seen with 12 ms presses under
    // load.) No awaits: the window must be drawn and closed on the thread that opened it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quick_clicks_wheel_turns_and_typing_between_frames_all_reach_the_frames(bool buttonEvents)
    {
        var title = "input-" + Guid.NewGuid().ToString("N");
        using var f = new SceneFrame(_display, title: title, buttonEvents: buttonEvents);
        f.Window.SetTargetFrameRate(buttonEvents ? 20 : 10);
        Assert.Equal(buttonEvents && OperatingSystem.IsLinux(), f.Window.SeesEveryPress);

        // The window's id first (a search would make later steps send events to it directly); then the pointer
        // goes over it and the clicks, wheel and keys come through the input extension, as from a real device.
        var (code, window, _) = Client.Tests.Xdotool.RunHere(_display.Display.Display, "search", "--sync", "--all", "--onlyvisible", "--name", "^" + title + "$");
        Assert.True(code == 0 && window.Length > 0, "the window was not found");
        var steps = new List<string> { "mousemove", "--window", window.Split('\n')[0].Trim(), "120", "90" };
        if (buttonEvents) steps.AddRange(["click", "--repeat", "10", "--delay", "70", "1"]);
        else
        {
            for (int i = 0; i < 10; i++) steps.AddRange(["mousedown", "1", "sleep", "0.03", "mouseup", "1", "sleep", "0.09"]);
        }

        steps.AddRange(["click", "--repeat", "3", "--delay", "70", "4", "type", "--delay", "40", "mirel"]);
        using var xdotool = Start([.. steps]);
        var stderr = new System.Text.StringBuilder();
        xdotool.ErrorDataReceived += (_, e) =>
        {
            lock (stderr) stderr.AppendLine(e.Data);
        };
        xdotool.BeginErrorReadLine();

        int clicks = 0, frames = 0;
        float wheel = 0;
        var typed = new System.Text.StringBuilder();
        var at = new List<System.Numerics.Vector2>();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        DateTime? doneAt = null;
        while (DateTime.UtcNow < deadline && (doneAt is null || DateTime.UtcNow < doneAt.Value.AddMilliseconds(400)))
        {
            f.Window.PollInput(Input.Pending);
            f.Host.Step();
            frames++;
            if (Input.GetMouseButtonDown(0))
            {
                clicks++;
                at.Add(Input.MousePosition);
            }

            wheel += Input.MouseScrollDelta;
            typed.Append(Input.InputString);
            f.Window.Render(f.Host.DrawList);
            if (doneAt is null && xdotool.HasExited) doneAt = DateTime.UtcNow;
        }

        Assert.True(xdotool.HasExited, "xdotool did not finish");
        xdotool.WaitForExit();
        Assert.True(xdotool.ExitCode == 0, "xdotool failed: " + stderr);
        Assert.Equal(10, clicks);
        Assert.All(at, p => Assert.Equal(new System.Numerics.Vector2(120, 90), p));
        Assert.Equal(3f, wheel);
        Assert.Equal("mirel", typed.ToString());
        // The window polls while it waits: many polls for each frame.
        Assert.True(f.Window.InputPolls > frames * 10L, $"{f.Window.InputPolls} polls over {frames} frames");
    }

    private Process Start(params string[] args) => Client.Tests.Xdotool.Start(_display.Display.Display, args);
}
