using System.Runtime.InteropServices;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// The system clipboard, where the host has one: the window fills in <see cref="Writer"/>; a headless run has
/// no clipboard, and asking it to copy says so.
/// </summary>
public sealed class Clipboard
{
    public static Clipboard For(Engine engine)
    {
        var c = engine.GetService<Clipboard>();
        if (c is null) engine.AddService(c = new Clipboard());
        return c;
    }

    /// <summary>Puts a text on the system clipboard (null: this host has none).</summary>
    public Action<string>? Writer { get; set; }

    public bool Available => Writer is not null;

    /// <summary>Copies <paramref name="text"/>; false with the reason when there is no clipboard or it refused.</summary>
    public bool TrySetText(string text, out string? error)
    {
        error = null;
        if (Writer is not { } write)
        {
            error = "no clipboard";
            return false;
        }
        try
        {
            write(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException or IOException)
        {
            error = e.Message;
            return false;
        }
    }
}
