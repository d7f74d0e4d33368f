using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Client.Tests;

/// <summary>The dev servers' own process: who holds it, who may take it over, and when it ends.</summary>
public sealed class EmbeddedServiceTests
{
    [Fact]
    public void A_later_client_with_the_secret_takes_the_service_over_one_without_it_gets_nothing_and_the_service_ends_a_linger_after_its_last_client_went()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "mirel-svc-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(data);
        var assets = Path.Combine(Path.GetDirectoryName(ClientProcess.ClientDll)!, "StreamingAssets");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ClientProcess.ClientDll)!,
        };
        foreach (var a in new[] { ClientProcess.ClientDll, "--embedded-service", "--data-dir", data, "--cache-dir", cache, "--streaming-assets", assets, "--game", "--content", "--linger-ms", "2000" })
        {
            psi.ArgumentList.Add(a);
        }

        using var service = Process.Start(psi)!;
        try
        {
            _ = service.StandardError.ReadToEndAsync();
            var ready = service.StandardOutput.ReadLine();
            Assert.NotNull(ready);
            var parts = ready.Split(' ');
            Assert.Equal("ready", parts[0]);
            int gamePort = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            using (var game = new TcpClient()) game.Connect(IPAddress.Loopback, gamePort); // the game server listens
            var published = Directory.GetDirectories(cache, "dev-content-*").Single();

            using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "embedded-service.json")));
            Assert.Equal(service.Id, record.RootElement.GetProperty("Pid").GetInt32());
            int control = record.RootElement.GetProperty("ControlPort").GetInt32();
            var secret = record.RootElement.GetProperty("Secret").GetString()!;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "embedded-service.json")));

            // A local process that guesses gets the connection closed, not the servers; one that says nothing or
            // sends an endless line holds nothing up.
            Assert.Null(Exchange(control, new string('0', secret.Length)).Line);
            Assert.Null(Exchange(control, new string('A', 100_000)).Line);
            using var silent = new TcpClient();
            silent.Connect(IPAddress.Loopback, control);

            var (later, line) = Exchange(control, secret);
            using (later)
            {
                Assert.Equal(ready, line);
                // The client that started it quits: the service stays for the one that took it over.
                service.StandardInput.WriteLine("bye");
                service.StandardInput.Close();
                Assert.Equal("held", service.StandardOutput.ReadLine());
                Assert.False(service.WaitForExit(1000));

                // The later client goes away without a bye (killed): kept for the linger, then gone.
                later!.Client.LingerState = new LingerOption(true, 0);
            }

            var gone = Stopwatch.StartNew();
            Assert.False(service.WaitForExit(1000), "ended before the linger");
            Assert.True(service.WaitForExit(15_000), "still running long after the linger");
            Assert.InRange(gone.Elapsed, TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(15));
            Assert.Equal(0, service.ExitCode);
            Assert.False(File.Exists(Path.Combine(data, "embedded-service.json")));
            Assert.False(Directory.Exists(published));
        }
        finally
        {
            if (!service.HasExited) service.Kill();
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Connects to the control port, sends the text and reads the answer's first line (null: closed without one).
    private static (TcpClient? Client, string? Line) Exchange(int port, string text)
    {
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        var stream = client.GetStream();
        stream.ReadTimeout = 10_000;
        var bytes = new List<byte>();
        int b;
        try
        {
            stream.Write(Encoding.ASCII.GetBytes(text + "\n"));
            while ((b = stream.ReadByte()) >= 0 && b != '\n') bytes.Add((byte)b);
        }
        catch (IOException)
        {
            b = -1; // closed on us (a reset when our line was left unread)
        }

        if (b < 0)
        {
            client.Dispose();
            return (null, null);
        }

        return (client, Encoding.ASCII.GetString(bytes.ToArray()));
    }
}
