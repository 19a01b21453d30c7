namespace Tumblestack.Window;

/// <summary>
/// One thing the pointer or a key did: a key going down or up (<see cref="IsKey"/>, with the watcher's key
/// number), the primary button going down or up at a place, or the pointer moving (<see cref="Moved"/>).
/// Places are in root-window pixels.
/// </summary>
internal readonly record struct InputChange(bool IsKey, int Key, bool Down, int X, int Y, bool Moved);
