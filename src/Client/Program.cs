/*
 * Turns the command line into a ClientOptions and runs the game client with it. A first argument
 * equal to EmbeddedService.Argument is looked at before any parsing and diverts the process to the
 * embedded server entry instead. Otherwise the options are declared, attached to the root command
 * and read back inside its action, which checks the values that have limits or depend on each
 * other. A failed check prints one line to standard error and ends with exit code 2 before
 * ClientApp is touched; after that, the value ClientApp.Run returns is the exit code.
 */
using System.CommandLine;

namespace Mirel.Client;

internal static class Program
{
    // The game window's thread is a single-threaded apartment: the embedded web view on Windows (WebView2) is made
    // and answers there.
    [STAThread]
    private static int Main(string[] args)
    {
        // The client's own executable is also its dev servers' process (started by the client, see EmbeddedServiceLink).
        if (args.Length > 0 && args[0] == Mirel.DevServer.EmbeddedService.Argument) return EmbeddedServiceEntry.RunAsync(args).GetAwaiter().GetResult();

        // Each Option object is also the key its value is read by: the action below passes the
        // same object to GetValue, so these locals are captured by the lambda.
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no display needed)." };
        var dev = new Option<bool>("--dev") { Description = "Development build: extra start-up logging and the frame-rate display." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for installed content, settings, logs and temporary files; nothing is written outside it (default: $XDG_DATA_HOME/Mirel, temporary files in ~/.cache/Mirel)." };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then quit." };
        var exitWhenInited = new Option<bool>("--exit-when-inited") { Description = "Quit once start-up has finished (all modules initialised), or with --demo-ui once the demo window is up." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file (needs a window)." };
        var gameServer = new Option<string?>("--game-server") { Description = "host:port of the game server (default: a dev game server on loopback)." };
        var contentUrl = new Option<string?>("--content-url") { Description = "Base address of the content server (default: a dev content server on loopback)." };
        var luaDir = new Option<string?>("--lua-dir") { Description = "Development builds only (with --dev): read the scripts from plain .lua files in this folder instead of the packaged encrypted copies." };
        var demoUI = new Option<bool>("--demo-ui") { Description = "Show the demo window of the UI toolkit instead of starting the game." };
        var autoplay = new Option<int>("--autoplay") { Description = "The local seat plays itself (the scripts' bot) for N hands, then the client quits with 0; each hand logs a \"hand over\" line." };
        var shots = new Option<string?>("--shots") { Description = "Folder for a screenshot of each screen the game reaches (update, lobby, table, hand end; needs a window)." };
        var resizeShots = new Option<bool>("--resize-shots") { Description = "With --shots: each screen photographed waits while the window is resized from outside, is photographed at every size it settles at (NAME-WxH.png) and goes on once the window is back at its size." };
        var demoScene = new Option<bool>("--demo-scene") { Description = "Show the 3D demo table with every presentation component instead of starting the game (Space shakes the camera)." };
        var profileLua = new Option<string?>("--profile-lua") { Description = "Time every script function (calls, self and total time) and write the report to this file when the client exits." };
        var windowSize = new Option<string?>("--window-size") { Description = "Open the window at this size, WIDTHxHEIGHT in pixels (default 1280x720); it stays resizable." };

        // An option is recognised on the command line only if it is in this list. A new one needs
        // its declaration, an entry here and a property set in the ClientOptions below.
        var root = new RootCommand("Mirel: the desktop client of the mahjong game.")
        {
            headless, dev, dataDir, frames, exitWhenInited, screenshot, gameServer, contentUrl, demoUI, demoScene, luaDir, autoplay, shots, resizeShots, windowSize, profileLua,
        };
        // Runs when parsing succeeded; text that does not fit an option's type, such as "--frames
        // abc", is reported by the library and does not get here.
        root.SetAction(parse =>
        {
            // An option left out reads as 0, so a missing --frames and "--frames 0" look the same
            // from here on.
            int n = parse.GetValue(frames);
            if (n < 0)
            {
                Console.Error.WriteLine("--frames must be zero or more.");
                return 2;
            }

            int hands = parse.GetValue(autoplay);
            if (hands < 0)
            {
                Console.Error.WriteLine("--autoplay must be zero or more.");
                return 2;
            }

            // The checks go from cheap to specific: without --dev the message is about --dev, even
            // when the folder is missing too.
            var scripts = parse.GetValue(luaDir);
            if (scripts is not null && !parse.GetValue(dev))
            {
                Console.Error.WriteLine("--lua-dir is for development builds only: add --dev.");
                return 2;
            }

            // A relative folder is tested against the current directory, the same base
            // Path.GetFullPath uses for it below.
            if (scripts is not null && !Directory.Exists(scripts))
            {
                Console.Error.WriteLine("--lua-dir: no folder " + scripts);
                return 2;
            }

            if (parse.GetValue(resizeShots) && (parse.GetValue(shots) is null || parse.GetValue(headless)))
            {
                Console.Error.WriteLine("--resize-shots needs --shots and a window (not --headless).");
                return 2;
            }

            (int Width, int Height)? size = null;
            // Null has two meanings here, told apart by the nesting: no --window-size leaves size
            // null and is accepted, while a given text that ParseWindowSize turns into null is an
            // error.
            if (parse.GetValue(windowSize) is { } sizeText)
            {
                size = ClientOptions.ParseWindowSize(sizeText);
                if (size is null)
                {
                    Console.Error.WriteLine("--window-size must be WIDTHxHEIGHT, each from 320 to 8192 (for example 800x600).");
                    return 2;
                }
            }

            // The script folder, shot folder and profile report are made absolute now, so a later
            // change of the current directory cannot move them. An absent option stays null rather
            // than becoming the current directory.
            return ClientApp.Run(new ClientOptions
            {
                Headless = parse.GetValue(headless),
                Dev = parse.GetValue(dev),
                DataDir = parse.GetValue(dataDir),
                Frames = n,
                ExitWhenInited = parse.GetValue(exitWhenInited),
                Screenshot = parse.GetValue(screenshot),
                GameServer = parse.GetValue(gameServer),
                ContentUrl = parse.GetValue(contentUrl),
                DemoUI = parse.GetValue(demoUI),
                LuaDir = scripts is null ? null : Path.GetFullPath(scripts),
                DemoScene = parse.GetValue(demoScene),
                Autoplay = hands,
                ShotDirectory = parse.GetValue(shots) is { } dir ? Path.GetFullPath(dir) : null,
                ResizeShots = parse.GetValue(resizeShots),
                WindowSize = size,
                ProfileLua = parse.GetValue(profileLua) is { } report ? Path.GetFullPath(report) : null,
            });
        });
        // Invoke runs the synchronous action on the calling thread, which keeps the client on the
        // single-threaded apartment thread that Main was started on.
        return root.Parse(args).Invoke();
    }
}
