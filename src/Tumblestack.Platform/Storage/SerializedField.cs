using System.Reflection;

namespace Tumblestack.Platform.Storage;

/// <summary>One serialized field: its key, its kind and, for arrays and lists, its element's kind.</summary>
internal sealed class SerializedField
{
    public required FieldInfo Info { get; init; }
    public required string Name { get; init; }
    public required ValueKind Kind { get; init; }
    public required Type ValueType { get; init; }
    public ValueKind ElementKind { get; init; }
    public Type? ElementType { get; init; }

    public static SerializedField? For(FieldInfo f)
    {
        var t = f.FieldType;
        var kind = SerializedType.KindOf(t);
        if (kind == ValueKind.Unsupported) return null; // dictionaries, engine objects and the like are left out
        Type? element = kind switch
        {
            ValueKind.Array => t.GetElementType(),
            ValueKind.List => t.GetGenericArguments()[0],
            _ => null,
        };
        return new SerializedField
        {
            Info = f,
            Name = f.Name,
            Kind = kind,
            ValueType = t,
            ElementType = element,
            ElementKind = element is null ? ValueKind.Unsupported : SerializedType.KindOf(element, asElement: true),
        };
    }
}
