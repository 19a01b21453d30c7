namespace Tumblestack.Platform.Core;

/// <summary>
/// One game's one-instance slots (singletons, the scene loader's instance): a cell per type in an array, found by
/// the type's slot number, so reading one is an index and a cast, with no lookup and no allocation.
/// </summary>
public sealed class InstanceSlots
{
    object?[] cells = new object?[32];

    /// <summary>The instance kept for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Number;
        return i < cells.Length ? (T?)cells[i] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Number;
        if (i >= cells.Length) Array.Resize(ref cells, Math.Max(i + 1, cells.Length * 2));
        cells[i] = value;
    }

    internal void Clear() => Array.Clear(cells);

    // Slot numbers are handed out once per type for the whole process: they say where a type's cell is in every
    // game's table, not what any game holds.
    static int lastNumber = -1;

    static class Slot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref lastNumber);
    }
}
