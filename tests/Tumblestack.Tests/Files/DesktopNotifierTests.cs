namespace Tumblestack.Tests.Files;

/// <summary>The desktop notification's texts reach notify-send as texts, never as options, whatever they begin with.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DesktopNotifierTests
{
    [Fact]
    public async Task Texts_that_look_like_options_reach_notify_send_after_the_end_of_its_options()
    {
        using var dir = new TempDir();
        var tool = dir.File("notify-send");
        var seen = dir.File("arguments");
        // A stand-in that writes each argument it gets on a line of its own.
        File.WriteAllText(tool, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{seen}.part' && mv '{seen}.part' '{seen}'\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir.Path + ":" + path);
        try
        {
            var failures = new List<string>();
            DesktopNotifier.Show("Tumblestack", "  --urgency=critical ", "\n -t 0 --icon=/etc/passwd", failures.Add);
            for (int i = 0; i < 200 && !File.Exists(seen); i++) await Task.Delay(50);
            Assert.Empty(failures);
            Assert.Equal(["--app-name=Tumblestack", "--", "--urgency=critical", "-t 0 --icon=/etc/passwd"], File.ReadAllLines(seen));
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }
}
