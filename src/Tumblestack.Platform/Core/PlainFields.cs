using System.Reflection;

namespace Tumblestack.Platform.Core;

/// <summary>Snapshots of an object's public fields of plain type (numbers, text, flags, arrays of them) for the state dump.</summary>
public static class PlainFields
{
    public static Dictionary<string, object?> Of(object? obj)
    {
        var result = new Dictionary<string, object?>();
        if (obj is null) return result;
        foreach (var f in obj.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var v = f.GetValue(obj);
            if (IsPlain(f.FieldType)) result[f.Name] = v is Array a ? a.Cast<object?>().ToArray() : v;
        }
        return result;
    }

    static bool IsPlain(Type t)
    {
        if (t.IsArray) return IsPlain(t.GetElementType()!);
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);
    }
}
