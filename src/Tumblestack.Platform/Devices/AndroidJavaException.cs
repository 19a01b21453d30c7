namespace Tumblestack.Platform.Devices;

/// <summary>A call through the Java bridge failed: the Java side's exception, by its class and message.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException() { }
    public AndroidJavaException(string message) : base(message) { }
    public AndroidJavaException(string message, Exception inner) : base(message, inner) { }
}
