using System.Text;
using System.Text.Json;

namespace Tumblestack.Backend.Customer;

/// <summary>
/// The answer the game reads: standard Base64 of the UTF-8 JSON
/// {"result":R,"csid":"…","noad":0,"gold":N,"items":[]}, and ,"receipt":K at the end when the gold is paid under
/// a receipt that the game acknowledges. "gold" comes right before the empty "items" array, so a client that
/// takes every digit between "gold" and the next "]" reads the same N as a JSON reader.
/// </summary>
internal static class CsAnswer
{
    public const int NewId = 100;
    public const int Reward = 200;
    public const int Unknown = 300;

    public static string Json(int result, string csid, int gold, long? receipt = null)
    {
        using var buffer = new MemoryStream(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("result", result);
            w.WriteString("csid", csid);
            w.WriteNumber("noad", 0);
            w.WriteNumber("gold", gold);
            w.WriteStartArray("items");
            w.WriteEndArray();
            if (receipt is { } k) w.WriteNumber("receipt", k);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string Encode(int result, string csid, int gold, long? receipt = null) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(Json(result, csid, gold, receipt)));
}
