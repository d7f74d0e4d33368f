using System.Runtime.CompilerServices;

namespace Mirel.Client;

/// <summary>The service process's entry, kept apart so a window run never compiles code that reaches the service's assemblies.</summary>
internal static class EmbeddedServiceEntry
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Task<int> RunAsync(string[] args) => Mirel.DevServer.EmbeddedService.RunAsync(args);
}
