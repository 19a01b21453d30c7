using System.ComponentModel;
using System.Net.NetworkInformation;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Tumblestack.Platform.Devices;

/// <summary>One game's application services: folders, frame rate, quitting, the browser, language, platform and network.</summary>
public sealed class Application
{
    readonly Engine engine;

    internal Application(Engine engine) => this.engine = engine;

    /// <summary>The persistent-data folder (GD.json, prefs.json, logs).</summary>
    public string PersistentDataPath => Path.GetFullPath(engine.Options.DataDir);

    /// <summary>The read-only folder of shipped data files (the localization tables).</summary>
    public string StreamingAssetsPath => Path.GetFullPath(engine.Options.StreamingAssetsDir);

    /// <summary>Frames per second the game asks for (-1: the platform's default).</summary>
    public int TargetFrameRate
    {
        get => engine.Clock.TargetFrameRate;
        set => engine.Clock.TargetFrameRate = value;
    }

    /// <summary>Ends the run after this frame.</summary>
    public void Quit() => engine.RequestQuit();

    /// <summary>Hands an address to the system browser. Replaceable so a host or a tool can route it elsewhere.</summary>
    public Action<string> LaunchBrowser { get; set; } = OpenInSystemBrowser;

    /// <summary>
    /// Opens an http or https address in the browser (in headless runs it is only recorded and logged).
    /// Any other kind of address (file:, javascript:, intent:, ...) is refused and logged as an error.
    /// </summary>
    public void OpenURL(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            engine.Log.Error($"open url refused: only http and https addresses are opened, not '{url}'");
            return;
        }
        ApplicationState.For(engine).Opened(url!);
        engine.Log.Info($"open url: {url}");
        if (engine.Options.Headless) return;
        try { LaunchBrowser(uri.AbsoluteUri); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            engine.Log.Error($"open url failed: {e.Message}");
        }
    }

    /// <summary>Every address opened in this game, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => ApplicationState.For(engine).OpenedUrls;

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    static void OpenInSystemBrowser(string url)
    {
        // The address goes as one argument to the opener, never through a shell command line.
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        using var _ = Process.Start(psi);
    }

    /// <summary>The device's interface language: --language if given, else the OS's interface culture.</summary>
    public SystemLanguage SystemLanguage => ApplicationState.For(engine).Language;

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// Whether the internet can be reached: the setting "internetReachable" if set, else whether any
    /// network interface other than loopback is up (a mobile-broadband one counts as carrier data).
    /// </summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            var settings = Settings.For(engine);
            if (settings.Has("internetReachable"))
                return settings.GetBool("internetReachable", true) ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            return FromInterfaces();
        }
    }

    static NetworkReachability FromInterfaces()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return best;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
