namespace Tumblestack.Platform.Devices;

/// <summary>
/// A handle to an object on the Java side, through the engine's bridge. Values cross as texts, whole numbers,
/// true/false or other handles. Every handle must be released (<see cref="Dispose"/>); a failed call throws
/// <see cref="AndroidJavaException"/>.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    private protected readonly JavaBridge bridge;
    internal readonly int handle;
    bool released;

    /// <summary>Creates a new Java object of the named class with the constructor arguments.</summary>
    public AndroidJavaObject(string className, params object?[] args)
    {
        bridge = JavaBridge.Current;
        handle = bridge.New(className, args);
    }

    private protected AndroidJavaObject(JavaBridge bridge, int handle)
    {
        this.bridge = bridge;
        this.handle = handle;
    }

    /// <summary>A static field of this object's class: a text or another handle.</summary>
    public T GetStatic<T>(string fieldName) => Cast<T>(bridge.GetStatic(handle, fieldName, WantsObject<T>()));

    /// <summary>Calls a method and drops its result.</summary>
    public void Call(string methodName, params object?[] args) => bridge.Call(handle, methodName, args, wantsObject: false);

    /// <summary>Calls a method and returns its result (a text, a number or a new handle).</summary>
    public T Call<T>(string methodName, params object?[] args) => Cast<T>(bridge.Call(handle, methodName, args, WantsObject<T>()));

    /// <summary>Calls a static method of this object's class and returns its result.</summary>
    public T CallStatic<T>(string methodName, params object?[] args) => Cast<T>(bridge.CallStatic(handle, methodName, args, WantsObject<T>()));

    /// <summary>Releases the handle (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (released) return;
        released = true;
        bridge.Release(handle);
        GC.SuppressFinalize(this);
    }

    static bool WantsObject<T>() => typeof(AndroidJavaObject).IsAssignableFrom(typeof(T));

    T Cast<T>(object? value)
    {
        if (value is int h && WantsObject<T>()) return (T)(object)new AndroidJavaObject(bridge, h);
        if (value is null) return default!;
        if (value is T t) return t;
        throw new AndroidJavaException($"java.lang.ClassCastException: {value.GetType().Name} is not {typeof(T).Name}");
    }
}
