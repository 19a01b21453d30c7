/*
 * Converts plain classes and structs to and from JSON by reflection, one cached description per
 * type. Of is the way in: it refuses unsuitable types, then hands out the shared description,
 * whose field table does not change after construction. Write walks that table and sends each
 * value through WriteValue, which comes back to Of and Write for nested records. Populate and
 * PopulateTolerant go the other way, looking up each JSON key and calling ReadValue, which
 * recurses for records and elements. Values that do not read end as an ArgumentException carrying
 * the path; Populate lets it through, while PopulateTolerant collects it per field or array
 * element. KindOf and IsRecord decide which field types take part at all.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// What <see cref="JsonUtility"/> knows about one record type: its serialized fields in key order
/// (base class first, then declaration order) and how to write and read each. Built once per type.
/// </summary>
internal sealed class SerializedType
{
    /// <summary>Guards against reference cycles in the objects written.</summary>
    const int MaxDepth = 32;

    /// <summary>
    /// Shared by all threads. Two threads asking for a new type at once may each build a
    /// description, but GetOrAdd keeps one and returns it to both.
    /// </summary>
    static readonly ConcurrentDictionary<Type, SerializedType> Cache = new();

    public readonly Type Type;
    readonly SerializedField[] fields;
    /// <summary>
    /// Lookup for reading, by exact, case-sensitive key; writing goes through the ordered array
    /// instead.
    /// </summary>
    readonly Dictionary<string, SerializedField> byName;

    /// <summary>
    /// Nested record types are only classified here, not described; Of does that when a value is
    /// written or read. So a type with a field of its own type does not send this constructor round
    /// in circles.
    /// </summary>
    SerializedType(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        // Collects from the derived type upwards, hence the Reverse: for C deriving from B
        // deriving from A the walk gives C, B, A and the fields come out as A, B, C.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<SerializedField>();
        foreach (var t in chain)
        {
            // DeclaredOnly makes each level give just its own fields, so none is listed twice. The
            // walk up the chain is needed because reflection on a derived type does not return the
            // private fields of its bases.
            var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection promises no order for GetFields; sorting by metadata token gives
            // declaration order, which keeps the written key order stable.
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in own)
            {
                // Tested before SerializeField, so a field marked with both attributes stays out.
                // Readonly fields are left out too, since reading assigns to fields after the
                // object exists.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                // This also keeps out the private backing fields of auto-properties, unless they
                // carry the attribute.
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                var field = SerializedField.For(f);
                if (field is not null) list.Add(field);
            }
        }
        fields = list.ToArray();
        // Filled base first, so when two fields share a name the later assignment, the derived
        // one, replaces the earlier.
        byName = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
        foreach (var f in fields) byName[f.Name] = f; // a hiding field in a derived class wins
    }

    /// <summary>The description of <paramref name="type"/>; throws ArgumentException when it is not a plain record.</summary>
    public static SerializedType Of(Type type)
    {
        // Checked before the cache is touched, so the cache holds records only. Being an
        // ArgumentException, the refusal has the same type as a value that does not read.
        if (!IsRecord(type))
            throw new ArgumentException($"JsonUtility works on plain classes and structs with fields, not on {Describe(type)}");
        return Cache.GetOrAdd(type, static t => new SerializedType(t));
    }

    public IReadOnlyList<SerializedField> Fields => fields;

    /// <summary>
    /// A class with a parameterless constructor of any visibility has it run, so its field
    /// initializers supply the values for keys the JSON lacks. Without one the object is made with
    /// no constructor at all: its fields start as null, zero or false, and initializers do not run.
    /// </summary>
    public object Create()
    {
        if (Type.IsValueType) return Activator.CreateInstance(Type)!;
        return Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(Type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(Type);
    }

    // ---- Writing ----

    public void Write(Utf8JsonWriter w, object obj, int depth)
    {
        // A nested record adds one level, but a record inside an array or list adds two, one for
        // the element and one for the record. Counting from 0, a chain of 32 directly nested
        // records passes and the 33rd throws. The writer then holds a half-written document, which
        // the caller must discard.
        if (depth > MaxDepth) throw new ArgumentException($"{Type.Name} nests deeper than {MaxDepth} levels (a reference cycle?)");
        w.WriteStartObject();
        foreach (var f in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.Kind, f.ValueType, f.ElementKind, f.ElementType, f.Info.GetValue(obj), depth);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Must write exactly one JSON value per call, because the property name or the open array is
    /// already waiting for it. An Unsupported kind has no case here; SerializedField.For drops such
    /// fields beforehand.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, ValueKind kind, Type type, ValueKind elementKind, Type? elementType, object? value, int depth)
    {
        switch (kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value!); break;
            case ValueKind.Integer:
            case ValueKind.Enum:
                // Values above long.MaxValue, such as 18446744073709551615, would overflow
                // ToInt64, so they take the unsigned route. A boxed enum does not match "is
                // ulong", hence the separate look at its underlying type.
                if (value is ulong or UIntPtr || kind == ValueKind.Enum && Enum.GetUnderlyingType(type) == typeof(ulong))
                    w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they go out as text that ReadValue accepts back. A float is written as a float:
                // widened to double first, 0.1f would appear as 0.10000000149011612.
                double d = value is float f ? f : (double)value!;
                if (!double.IsFinite(d)) w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                else if (value is float single) w.WriteNumberValue(single);
                else w.WriteNumberValue(d);
                break;
            case ValueKind.String: w.WriteStringValue((string?)value ?? ""); break;
            case ValueKind.Object:
                // A missing nested record reads back as a new one, so an empty object stands for it.
                if (value is null) { w.WriteStartObject(); w.WriteEndObject(); }
                else Of(type).Write(w, value, depth + 1);
                break;
            case ValueKind.Array:
            case ValueKind.List:
                w.WriteStartArray();
                // The typed loop spares boxing each number. A null array or list matches neither
                // test and is written as [].
                if (value is int[] ints)
                    foreach (var i in ints) w.WriteNumberValue(i);
                else if (value is IList items)
                    foreach (var item in items) WriteValue(w, elementKind, elementType!, ValueKind.Unsupported, null, item, depth + 1);
                w.WriteEndArray();
                break;
        }
    }

    // ---- Reading ----

    /// <summary>Fills <paramref name="target"/> from a JSON object; keys it lacks stay, keys it does not know are skipped.</summary>
    public void Populate(JsonElement e, object target, string path)
    {
        // An empty path stands for the top level. If a later value throws, the fields already set
        // keep their new values. A struct target must come in as a box the caller holds on to,
        // since the changes are made inside that box.
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
        foreach (var p in e.EnumerateObject())
        {
            if (!byName.TryGetValue(Key(p, path), out var f)) continue;
            // The current value goes along so that a nested record is filled in place and keeps
            // what the JSON does not mention. A key given twice therefore merges for records:
            // {"a":{"x":1},"a":{"y":2}} sets both x and y.
            var existing = f.Info.GetValue(target);
            var value = ReadValue(p.Value, f.Kind, f.ValueType, f.ElementKind, f.ElementType, existing, path.Length == 0 ? f.Name : path + "." + f.Name);
            // Needed for nested records too: a struct's value came out of the field as a boxed
            // copy, and its changes are lost unless stored back.
            f.Info.SetValue(target, value);
        }
    }

    /// <summary>
    /// Like <see cref="Populate"/>, but a field whose value does not read stays as it is and the problem is
    /// added to <paramref name="problems"/>; in an array only the elements that do not read take their default.
    /// A field whose key comes more than once is named in <paramref name="warnings"/> (when given).
    /// </summary>
    public void PopulateTolerant(JsonElement e, object target, List<string> problems, List<string>? warnings = null)
    {
        // This check and the key lookup lie outside the try below, so a value that is no object,
        // or a key that is not valid text, still throws instead of being added to the problems.
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("", "an object", e);
        Dictionary<string, int>? seen = warnings is null ? null : new(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!byName.TryGetValue(Key(p, ""), out var f)) continue;
            // Counted before the value is read, so an occurrence that does not read counts as
            // well.
            if (seen is not null) seen[f.Name] = seen.GetValueOrDefault(f.Name) + 1;
            try
            {
                // Element-by-element tolerance covers array fields at this level. A list, or an
                // array inside a nested record, goes through ReadValue, where one bad element
                // fails the whole field.
                object? value = f.Kind == ValueKind.Array && p.Value.ValueKind == JsonValueKind.Array
                    ? ReadArrayTolerant(p.Value, f, problems)
                    : ReadValue(p.Value, f.Kind, f.ValueType, f.ElementKind, f.ElementType, f.Info.GetValue(target), f.Name);
                f.Info.SetValue(target, value);
            }
            catch (ArgumentException error)
            {
                problems.Add(error.Message);
            }
        }
        if (seen is null) return;
        // Goes through the fields, not the JSON, so warnings come in declaration order.
        foreach (var f in fields)
            if (seen.TryGetValue(f.Name, out int n) && n > 1) warnings!.Add($"'{f.Name}' is given {n} times; the last one is taken");
    }

    /// <summary>
    /// Each element keeps its position: [1,"x",3] for an int array gives 1, 0, 3 and one problem
    /// naming index 1. The slot that did not read keeps what CreateInstance put there, which is
    /// null for strings and classes.
    /// </summary>
    static Array ReadArrayTolerant(JsonElement e, SerializedField f, List<string> problems)
    {
        var type = f.ElementType!;
        var array = Array.CreateInstance(type, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try { array.SetValue(ReadElement(item, f.ElementKind, type, $"{f.Name}[{i}]"), i); }
            catch (ArgumentException error) { problems.Add(error.Message); }
            i++;
        }
        return array;
    }

    /// <summary>
    /// Returns the value to store, boxed as exactly the field's type, or throws ArgumentException
    /// with the path. The existing value matters for records, which are filled in place, and for
    /// nulls on numbers, flags and enums.
    /// </summary>
    static object? ReadValue(JsonElement e, ValueKind kind, Type type, ValueKind elementKind, Type? elementType, object? existing, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // null means "nothing here": empty text, empty list, a new record; numbers and flags stay.
            return kind switch
            {
                ValueKind.String => "",
                ValueKind.Array => Array.CreateInstance(elementType!, 0),
                ValueKind.List => Activator.CreateInstance(type),
                ValueKind.Object => Of(type).Create(),
                _ => existing ?? Activator.CreateInstance(type),
            };
        }
        switch (kind)
        {
            case ValueKind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            case ValueKind.Integer:
                return ReadInteger(e, type, path);
            case ValueKind.Enum:
                if (e.ValueKind == JsonValueKind.String)
                {
                    var name = Text(e, path);
                    // TryParse also takes digits and comma-separated names, so IsDefined is what
                    // refuses a text such as "99" when no member has that value.
                    if (Enum.TryParse(type, name, ignoreCase: true, out var named) && Enum.IsDefined(type, named!)) return named;
                    throw Mismatch(path, $"a {type.Name} value", e);
                }
                // A number need not match a named member, so combined flags, which WriteValue
                // writes as a number, read back. It must still fit the underlying type: 300 for a
                // byte enum is refused.
                return Enum.ToObject(type, ReadInteger(e, Enum.GetUnderlyingType(type), path));
            case ValueKind.Float:
                double d;
                // Text is taken just for values that are not finite, such as "NaN" or "-Infinity";
                // "1.5" in quotes is a mismatch.
                if (e.ValueKind == JsonValueKind.Number) d = e.GetDouble();
                else if (e.ValueKind == JsonValueKind.String && double.TryParse(Text(e, path), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && !double.IsFinite(s)) d = s;
                else throw Mismatch(path, "a number", e);
                if (type == typeof(float)) return (float)d; // a conditional here would widen the float back to double
                return d;
            case ValueKind.String:
                return e.ValueKind == JsonValueKind.String ? Text(e, path) : throw Mismatch(path, "a string", e);
            case ValueKind.Object:
                {
                    // An object value changes only the keys it names, while null, handled above,
                    // replaces the whole record with a new one.
                    var shape = Of(type);
                    var target = existing ?? shape.Create();
                    shape.Populate(e, target, path);
                    return target;
                }
            case ValueKind.Array:
                {
                    if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
                    int n = e.GetArrayLength();
                    // Reads into a typed array and so avoids SetValue's reflection for each
                    // element.
                    if (elementType == typeof(int))
                    {
                        var ints = new int[n];
                        int k = 0;
                        foreach (var item in e.EnumerateArray())
                        {
                            ints[k] = (int)ReadInteger(item, typeof(int), $"{path}[{k}]");
                            k++;
                        }
                        return ints;
                    }
                    var array = Array.CreateInstance(elementType!, n);
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        array.SetValue(ReadElement(item, elementKind, elementType!, $"{path}[{i}]"), i);
                        i++;
                    }
                    return array;
                }
            case ValueKind.List:
                {
                    if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
                    // A new list rather than the existing one, so old elements do not mix with the
                    // read ones, and a bad element leaves the old list untouched.
                    var list = (IList)Activator.CreateInstance(type)!;
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                        list.Add(ReadElement(item, elementKind, elementType!, $"{path}[{i++}]"));
                    return list;
                }
            default:
                return existing;
        }
    }

    /// <summary>
    /// Elements have no earlier value to keep. Value types start from their default, which is what
    /// a null element yields; reference types start from null, so a record element gets its object
    /// from Create. The element kind is Unsupported because arrays and lists do not nest.
    /// </summary>
    static object? ReadElement(JsonElement e, ValueKind kind, Type type, string path)
        => ReadValue(e, kind, type, ValueKind.Unsupported, null, type.IsValueType ? Activator.CreateInstance(type) : null, path);

    /// <summary>
    /// Converts to the exact type asked for, because the callers unbox the result or store it by
    /// reflection.
    /// </summary>
    static object ReadInteger(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a whole number", e);
        try
        {
            // ulong has its own route because its upper half does not fit the long used for the
            // other types. The checked casts turn an out-of-range value into an OverflowException:
            // -1 for a ulong reaches the cast as -1.0 and ends as "does not fit".
            if (type == typeof(ulong)) return e.TryGetUInt64(out var u) ? u : checked((ulong)Integral(e, path));
            long v = e.TryGetInt64(out var l) ? l : checked((long)Integral(e, path));
            // Narrowing is range-checked here: 300 for a byte throws OverflowException, which the
            // catch below turns into the message with the path.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ArgumentException($"JSON value at '{path}' ({e.GetRawText()}) does not fit a {type.Name}");
        }
    }

    /// <summary>A member's name; like a text, a name can be no text at all, and then the object does not read.</summary>
    static string Key(JsonProperty p, string path)
    {
        try { return p.Name; }
        catch (InvalidOperationException)
        {
            throw new ArgumentException($"a key in the object at '{(path.Length == 0 ? "the top level" : path)}' is not valid text (half a surrogate pair)");
        }
    }

    /// <summary>A string value's text. JSON can escape half a surrogate pair ("\udfff"), which is no text at all: that value does not read.</summary>
    static string Text(JsonElement e, string path)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new ArgumentException($"JSON value at '{path}' is not valid text (half a surrogate pair)");
        }
    }

    // 3.0 or 1e3 still name whole numbers.
    static double Integral(JsonElement e, string path)
    {
        double d = e.GetDouble();
        // Infinity equals its own floor, so the first test alone would let it through; 2.5 fails
        // that test, as its floor is 2.
        if (d != Math.Floor(d) || !double.IsFinite(d)) throw Mismatch(path, "a whole number", e);
        return d;
    }

    /// <summary>
    /// Builds the exception and leaves throwing to the caller, so it can stand in a throw
    /// expression. A path "a.b[2]" gives "JSON value at 'a.b[2]' should be a string, found number".
    /// </summary>
    static ArgumentException Mismatch(string path, string expected, JsonElement found)
    {
        var where = path.Length == 0 ? "the top level" : $"'{path}'";
        return new ArgumentException($"JSON value at {where} should be {expected}, found {found.ValueKind.ToString().ToLowerInvariant()}");
    }

    // ---- Which types take part ----

    internal static ValueKind KindOf(Type t, bool asElement = false)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return ValueKind.Float;
        if (t == typeof(string)) return ValueKind.String;
        // Skipped for elements, which limits collections to one level: int[] is an Array, but
        // int[][] and List<List<int>> fall through to IsRecord, which refuses them. Arrays of more
        // than one dimension are refused as well.
        if (!asElement)
        {
            if (t.IsArray && t.GetArrayRank() == 1 && IsElement(t.GetElementType()!)) return ValueKind.Array;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsElement(t.GetGenericArguments()[0])) return ValueKind.List;
        }
        return IsRecord(t) ? ValueKind.Object : ValueKind.Unsupported;
    }

    static bool IsElement(Type t) => KindOf(t, asElement: true) != ValueKind.Unsupported;

    /// <summary>A plain class or struct: not a collection, delegate, engine object or a system type with hidden state.</summary>
    internal static bool IsRecord(Type t)
    {
        // Abstract classes and interfaces are out because Create could not make an instance of
        // them.
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRefLike || t.IsAbstract || t.IsInterface || t.IsArray) return false;
        if (t.ContainsGenericParameters || t == typeof(object) || t == typeof(string) || t == typeof(decimal)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (Nullable.GetUnderlyingType(t) is not null) return false;
        // The engine's own classes (sprites, materials, clips, templates) are assets, not data; its structs (Color, Rect) are data.
        if (t.IsClass && t.Assembly == typeof(EngineObject).Assembly) return false;
        // The dot in "System." matters: a namespace that merely begins with those letters, such as
        // "Systems", is not shut out.
        var ns = t.Namespace ?? "";
        // Vectors and quaternions are plain fields; DateTime, TimeSpan and friends keep private state.
        if ((ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Numerics") return false;
        return t.IsClass || t.IsValueType;
    }

    /// <summary>
    /// Completes the sentence in Of's exception, so an array passed as the top-level type gets the
    /// advice to wrap it.
    /// </summary>
    static string Describe(Type t) =>
        t.IsArray ? "an array (wrap it in a record)" :
        t.IsPrimitive || t == typeof(string) || t.IsEnum ? $"the plain value type {t.Name}" :
        $"{t.Name}";
}
