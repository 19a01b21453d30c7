using System.Buffers;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// A record's JSON text as UTF-8, written into a buffer that is kept for the next write: an owner that saves
/// the same record again and again (the game's record at every clear) writes it without new memory each time.
/// The text is the one <see cref="JsonUtility.ToJson"/> makes, byte for byte.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the writer holds no resource: it writes into the buffer and is flushed after every write")]
public sealed class JsonRecordBuffer
{
    readonly ArrayBufferWriter<byte> buffer = new(8192);
    readonly bool prettyPrint;
    Utf8JsonWriter? writer;

    public JsonRecordBuffer(bool prettyPrint) => this.prettyPrint = prettyPrint;

    /// <summary>Writes the record's fields; the bytes stay valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var shape = SerializedType.Of(obj.GetType());
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, JsonUtility.WriterOptions(prettyPrint));
        else writer.Reset(buffer);
        shape.Write(writer, obj, 0);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
