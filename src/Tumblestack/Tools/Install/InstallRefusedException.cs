namespace Tumblestack.Tools.Install;

/// <summary>Install or uninstall will not go on: the message says why, in full, for the terminal.</summary>
internal sealed class InstallRefusedException(string message) : Exception(message);
