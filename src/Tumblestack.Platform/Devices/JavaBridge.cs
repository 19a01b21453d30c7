using System.Globalization;
using System.Text;

namespace Tumblestack.Platform.Devices;

/// <summary>
/// The desktop stand-in of the engine's bridge to Android's Java side. It answers for the classes a share needs:
/// "android.content.Intent" (its constructor, the action and extra names, setAction, setType, putExtra and
/// createChooser), the engine's player class <see cref="PlayerClass"/> with its "currentActivity", and the
/// activity's startActivity, which opens the <see cref="ShareSheet"/> for a chooser of a plain-text send.
/// Anything else fails as the Java side would. Every call is written to <see cref="Journal"/>, and the setting
/// "javaBridgeFailAt" (or <see cref="FailAt"/>) names a class, field or method whose use fails, so the callers'
/// failure paths can be played.
/// </summary>
public sealed class JavaBridge
{
    public const string IntentClass = "android.content.Intent";
    /// <summary>The engine's player class; its static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClass = "com.tumblestack.engine.PlayerActivity";
    public const string ActivityClass = "android.app.Activity";

    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    /// <summary>An object on the Java side: a class, an intent or the activity.</summary>
    sealed class JavaValue(string className, bool isClass)
    {
        public string ClassName { get; } = className;
        public bool IsClass { get; } = isClass;
        public string? Action;
        public string? Type;
        public readonly Dictionary<string, object?> Extras = new(StringComparer.Ordinal);
    }

    readonly Engine engine;
    readonly Dictionary<int, JavaValue> handles = new();
    readonly List<string> journal = new();
    readonly JavaValue activity = new(ActivityClass, isClass: false);
    int nextHandle = 1;

    JavaBridge(Engine engine)
    {
        this.engine = engine;
        var fail = Settings.For(engine).GetString("javaBridgeFailAt");
        FailAt = fail.Length == 0 ? null : fail;
    }

    public static JavaBridge For(Engine engine)
    {
        var b = engine.GetService<JavaBridge>();
        if (b is null) engine.AddService(b = new JavaBridge(engine));
        return b;
    }

    public static JavaBridge Current => For(Engine.Current);

    /// <summary>The class, field or method name whose use fails (null: none).</summary>
    public string? FailAt { get; set; }

    /// <summary>Every bridge operation of this game, in order ("class …", "new …", "get …", "call …", "static …", "release …", "fail …").</summary>
    public IReadOnlyList<string> Journal => journal;

    /// <summary>Handles taken and not yet released.</summary>
    public int LiveHandles => handles.Count;

    // ---- Operations (reached through AndroidJavaObject and AndroidJavaClass) ----

    internal int FindClass(string name)
    {
        Check(name, $"class {name}");
        if (name is not (IntentClass or PlayerClass))
            throw Fail($"class {name}", $"java.lang.ClassNotFoundException: {name}");
        return Take(new JavaValue(name, isClass: true), $"class {name}");
    }

    internal int New(string className, object?[] args)
    {
        var what = $"new {className}({Args(args)})";
        Check(className, what);
        if (className != IntentClass || args.Length != 0)
            throw Fail(what, $"java.lang.NoSuchMethodError: no constructor {className}({Args(args)})");
        return Take(new JavaValue(IntentClass, isClass: false), what);
    }

    internal object? GetStatic(int handle, string field, bool wantsObject)
    {
        var owner = Get(handle);
        var what = $"get #{handle}.{field}";
        Check(field, what);
        object? value = (owner.ClassName, field) switch
        {
            (IntentClass, "ACTION_SEND") => ActionSend,
            (IntentClass, "ACTION_CHOOSER") => ActionChooser,
            (IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
            (IntentClass, "EXTRA_TEXT") => ExtraText,
            (IntentClass, "EXTRA_INTENT") => ExtraIntent,
            (IntentClass, "EXTRA_TITLE") => ExtraTitle,
            (PlayerClass, "currentActivity") => activity,
            _ => throw Fail(what, $"java.lang.NoSuchFieldError: {owner.ClassName}.{field}"),
        };
        return Result(value, wantsObject, what);
    }

    internal object? Call(int handle, string method, object?[] args, bool wantsObject)
    {
        var target = Get(handle);
        var what = $"call #{handle}.{method}({Args(args)})";
        Check(method, what);
        if (target.IsClass) throw Fail(what, $"java.lang.NoSuchMethodError: {method} is not a method of a class handle");
        object? value = (target.ClassName, method, args.Length) switch
        {
            (IntentClass, "setAction", 1) => Set(target, () => target.Action = Text(args[0], what)),
            (IntentClass, "setType", 1) => Set(target, () => target.Type = Text(args[0], what)),
            (IntentClass, "putExtra", 2) => Set(target, () => target.Extras[Text(args[0], what)] = Value(args[1])),
            (IntentClass, "getAction", 0) => target.Action,
            (ActivityClass, "startActivity", 1) => StartActivity(ValueOf(args[0], what), what),
            _ => throw Fail(what, $"java.lang.NoSuchMethodError: {target.ClassName}.{method} with {args.Length} arguments"),
        };
        return Result(value, wantsObject, what);
    }

    internal object? CallStatic(int handle, string method, object?[] args, bool wantsObject)
    {
        var owner = Get(handle);
        var what = $"static #{handle}.{method}({Args(args)})";
        Check(method, what);
        if (owner.ClassName != IntentClass || method != "createChooser" || args.Length != 2)
            throw Fail(what, $"java.lang.NoSuchMethodError: static {owner.ClassName}.{method} with {args.Length} arguments");
        var target = ValueOf(args[0], what);
        var chooser = new JavaValue(IntentClass, isClass: false) { Action = ActionChooser };
        chooser.Extras[ExtraIntent] = target;
        chooser.Extras[ExtraTitle] = Text(args[1], what);
        return Result(chooser, wantsObject, what);
    }

    internal void Release(int handle)
    {
        journal.Add($"release #{handle}");
        handles.Remove(handle);
    }

    // ---- Intents ----

    /// <summary>The activity starts what an intent asks for; a chooser of a plain-text send opens the share sheet.</summary>
    object? StartActivity(JavaValue intent, string what)
    {
        if (intent.Action == ActionChooser && intent.Extras.GetValueOrDefault(ExtraIntent) is JavaValue target
            && target.Action == ActionSend && (target.Type ?? "").StartsWith("text/", StringComparison.Ordinal))
        {
            ShareSheet.Open(engine,
                intent.Extras.GetValueOrDefault(ExtraTitle) as string ?? "",
                target.Extras.GetValueOrDefault(ExtraSubject) as string ?? "",
                target.Extras.GetValueOrDefault(ExtraText) as string ?? "");
            return null;
        }
        throw Fail(what, $"android.content.ActivityNotFoundException: No Activity found to handle Intent {{ act={intent.Action} }}");
    }

    static JavaValue Set(JavaValue intent, Action change)
    {
        change();
        return intent;
    }

    // ---- Handles and values ----

    int Take(JavaValue value, string what)
    {
        int h = nextHandle++;
        handles[h] = value;
        journal.Add($"{what} -> #{h}");
        return h;
    }

    object? Result(object? value, bool wantsObject, string what)
    {
        if (value is JavaValue v)
        {
            if (wantsObject) return Take(v, what);
            journal.Add(what);
            return null;
        }
        journal.Add(value is string s ? $"{what} = \"{s}\"" : what);
        return value;
    }

    JavaValue Get(int handle) => handles.TryGetValue(handle, out var v) ? v
        : throw Fail($"#{handle}", $"java.lang.IllegalStateException: handle #{handle} has been released");

    JavaValue ValueOf(object? arg, string what) => arg is AndroidJavaObject o ? Get(o.handle)
        : throw Fail(what, "java.lang.IllegalArgumentException: an object argument is needed");

    string Text(object? arg, string what) => arg switch
    {
        string s => s,
        null => throw Fail(what, "java.lang.NullPointerException"),
        _ => Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "",
    };

    object? Value(object? arg) => arg is AndroidJavaObject o ? Get(o.handle) : arg;

    void Check(string name, string what)
    {
        if (FailAt is { } f && string.Equals(f, name, StringComparison.Ordinal))
            throw Fail(what, $"java.lang.RuntimeException: {name} failed");
    }

    AndroidJavaException Fail(string what, string message)
    {
        journal.Add($"fail {what}: {message}");
        return new AndroidJavaException(message);
    }

    static string Args(object?[] args)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(args[i] switch
            {
                null => "null",
                string s => $"\"{s}\"",
                AndroidJavaObject o => $"#{o.handle}",
                var x => Convert.ToString(x, CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }
}
