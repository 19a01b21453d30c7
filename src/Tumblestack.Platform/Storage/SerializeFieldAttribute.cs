namespace Tumblestack.Platform.Storage;

/// <summary>Makes <see cref="JsonUtility"/> write and read a non-public field as if it were public.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
