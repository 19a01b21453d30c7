namespace Tumblestack.Platform.Storage;

/// <summary>What a failed file operation means for the player: a full disk is told apart from every other failure.</summary>
public static class StorageFault
{
    /// <summary>
    /// True when <paramref name="e"/> failed for lack of space: the disk is full or the user's quota is used up
    /// (ENOSPC and EDQUOT, which .NET reports as the error number; on Windows ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL).
    /// </summary>
    public static bool IsDiskFull(Exception? e)
    {
        if (e is not IOException io) return false;
        int code = io.HResult;
        if (OperatingSystem.IsWindows()) return code is unchecked((int)0x80070070) or unchecked((int)0x80070027);
        return code == 28 || code == (OperatingSystem.IsMacOS() ? 69 : 122);
    }

    /// <summary>
    /// True when <paramref name="e"/> failed because another process holds the file's lock (EWOULDBLOCK on Linux
    /// and macOS, a sharing or lock violation on Windows).
    /// </summary>
    public static bool IsHeldByAnother(Exception? e)
    {
        if (e is not IOException io) return false;
        int code = io.HResult;
        if (OperatingSystem.IsWindows()) return code is unchecked((int)0x80070020) or unchecked((int)0x80070021);
        return code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    /// <summary>The reason for a log line or a report: "the disk is full" first where that is why.</summary>
    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return IsDiskFull(e) ? $"the disk is full: {e.Message}" : e.Message;
    }
}
