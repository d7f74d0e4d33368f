using Frame.Game.Utility;
using Orvex;

/// <summary>Switches crash reporting on for the scripts (see <see cref="CrashReportAgent"/> for where reports go).</summary>
public sealed class CrashReportSdk : Singleton<CrashReportSdk>
{
    public void InitCrashReportSdk(string appId, bool isDebug)
    {
        CrashReportAgent.ConfigDebugMode(isDebug);
        CrashReportAgent.InitWithAppId(appId);
        CrashReportAgent.EnableExceptionHandler();
        Log.Info("CrashReportSdk initialised, reports go to " + CrashReportAgent.ReportFolder);
    }
}
