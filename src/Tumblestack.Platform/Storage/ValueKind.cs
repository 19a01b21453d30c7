/*
 * Sorts values into storage categories; Unsupported, being first, is the default.
 */
namespace Tumblestack.Platform.Storage;

internal enum ValueKind { Unsupported, Bool, Integer, Float, String, Enum, Object, Array, List }
