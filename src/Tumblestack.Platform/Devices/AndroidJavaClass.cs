namespace Tumblestack.Platform.Devices;

/// <summary>A handle to a Java class, for its static fields and static methods.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(JavaBridge.Current, JavaBridge.Current.FindClass(className)) { }
}
