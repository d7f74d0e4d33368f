using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Mirel.ContentTool;

/// <summary>
/// Runs protoc from the Grpc.Tools package (its tools/ folder holds a binary per OS and CPU; the package
/// folder is recorded in this assembly at build time) to compile .proto files into one descriptor set with
/// every import included and no source information, so the same files always give the same bytes.
/// </summary>
public static class ProtoCompiler
{
    private const int TimeoutMs = 120_000;

    /// <summary>The protoc binary for this machine and the folder of the well-known imports; a clear error when the package is missing.</summary>
    /// <exception cref="ContentBuildException">No protoc for this OS and CPU.</exception>
    public static (string Protoc, string Include) Locate()
    {
        var package = typeof(ProtoCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProtocPackage")?.Value;
        if (string.IsNullOrEmpty(package) || !Directory.Exists(package))
        {
            throw new ContentBuildException("protoc not found: the Grpc.Tools package folder '" + package + "' does not exist (restore the solution).");
        }

        string os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macosx" : OperatingSystem.IsLinux() ? "linux"
            : throw new ContentBuildException("protoc: no binary for this operating system.");
        string cpu = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x64",
            Architecture.X86 => "x86",
            // Windows on ARM runs the x64 binary; the package has no arm64 one for it.
            Architecture.Arm64 => os == "windows" ? "x64" : "arm64",
            var other => throw new ContentBuildException("protoc: no binary for the CPU " + other + "."),
        };
        if (os == "macosx") cpu = "universal";
        var exe = Path.Combine(package, "tools", os + "_" + cpu, os == "windows" ? "protoc.exe" : "protoc");
        if (!File.Exists(exe)) throw new ContentBuildException("protoc not found at " + exe + ".");
        return (exe, Path.Combine(package, "build", "native", "include"));
    }

    /// <summary>Compiles the files (paths relative to <paramref name="root"/>, which is the import root) into a serialized descriptor set.</summary>
    /// <exception cref="ContentBuildException">protoc reported errors, failed to start or ran too long.</exception>
    public static byte[] Compile(string root, IReadOnlyList<string> files)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentNullException.ThrowIfNull(files);
        // protoc takes any argument starting with '-' as an option: such a file would be dropped or change the run.
        if (files.FirstOrDefault(f => f.StartsWith('-')) is { } option)
        {
            throw new ContentBuildException("The proto file name '" + option + "' would read as a protoc option; rename it.");
        }

        var (protoc, include) = Locate();
        EnsureExecutable(protoc);
        var output = Path.Combine(Path.GetTempPath(), "mirel-protoc-" + Guid.NewGuid().ToString("N") + ".pb");
        var start = new ProcessStartInfo(protoc)
        {
            WorkingDirectory = root,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--proto_path=" + Path.GetFullPath(root));
        start.ArgumentList.Add("--proto_path=" + include);
        start.ArgumentList.Add("--include_imports");
        start.ArgumentList.Add("--descriptor_set_out=" + output);
        foreach (var f in files) start.ArgumentList.Add(f);
        try
        {
            using var process = Process.Start(start) ?? throw new ContentBuildException("protoc did not start.");
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMs))
            {
                process.Kill(true);
                throw new ContentBuildException("protoc ran longer than " + (TimeoutMs / 1000) + " s and was stopped.");
            }

            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new ContentBuildException("protoc failed (exit code " + process.ExitCode + "):\n" + (stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult()).Trim());
            }

            return File.ReadAllBytes(output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ContentBuildException("protoc could not be run (" + protoc + "): " + e.Message, e);
        }
        finally
        {
            try { File.Delete(output); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A package restored without the execute bit (some NuGet clients drop it) gets it back.</summary>
    private static void EnsureExecutable(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & UnixFileMode.UserExecute) != 0) return;
        try
        {
            File.SetUnixFileMode(path, mode | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentBuildException("protoc at " + path + " is not executable and cannot be made so: " + e.Message, e);
        }
    }
}
