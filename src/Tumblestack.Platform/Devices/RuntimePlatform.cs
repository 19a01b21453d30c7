namespace Tumblestack.Platform.Devices;

/// <summary>The operating system the game runs on.</summary>
public enum RuntimePlatform { Android, IPhonePlayer, WindowsPlayer, LinuxPlayer, OSXPlayer }
