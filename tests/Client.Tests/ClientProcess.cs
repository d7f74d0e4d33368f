using System.Diagnostics;

namespace Client.Tests;

/// <summary>Runs the built client executable and collects what it prints.</summary>
public static class ClientProcess
{
    public static string RepoRoot { get; } = FindRoot();

    public static string ClientDll
    {
        get
        {
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            return Path.Combine(RepoRoot, "src", "Client", "bin", config, "net10.0", "Mirel.dll");
        }
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
        => RunProgram("dotnet", [ClientDll, .. args], Path.GetDirectoryName(ClientDll)!, env, timeoutSeconds);

    /// <summary>Runs any program to its end (killed after the time-out) and collects what it prints.</summary>
    public static Result RunProgram(string file, IEnumerable<string> args, string workingDirectory,
        IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not exit within " + timeoutSeconds + " s.");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirel.sln"))) return dir.FullName;
        }

        throw new InvalidOperationException("Mirel.sln not found above " + AppContext.BaseDirectory);
    }
}
