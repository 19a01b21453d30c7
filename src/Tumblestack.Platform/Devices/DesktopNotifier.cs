using System.ComponentModel;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// Shows a notification on the desktop where the system offers a way to: <c>notify-send</c> on Linux, called
/// with an argument list (the texts never pass through a shell, and come after "--", so none is taken for an
/// option). Elsewhere, or when it is missing, the caller
/// keeps to the log. Runs on a worker thread so a slow notification daemon never holds up a frame.
/// </summary>
internal static class DesktopNotifier
{
    const string Tool = "notify-send";

    /// <summary>Hands the notification to the desktop; <paramref name="failed"/> hears why it could not be shown.</summary>
    public static void Show(string appName, string title, string body, Action<string> failed)
    {
        if (!OperatingSystem.IsLinux())
        {
            failed("this system has no desktop notifications we can send");
            return;
        }
        Task.Run(() =>
        {
            var psi = new ProcessStartInfo(Tool) { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add("--app-name=" + appName);
            // Every argument after "--" is a text, even one that begins with a dash.
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(title.Trim());
            psi.ArgumentList.Add(body.Trim());
            try
            {
                using var p = Process.Start(psi);
                if (p is null) { failed($"{Tool} did not start"); return; }
                if (!p.WaitForExit(5000)) { failed($"{Tool} did not finish"); return; }
                if (p.ExitCode != 0) failed($"{Tool} failed ({p.StandardError.ReadToEnd().Trim()})");
            }
            catch (Win32Exception e)
            {
                failed($"{Tool} is not available ({e.Message})");
            }
        });
    }
}
