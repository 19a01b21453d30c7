/*
 * Serializes key and value pairs as a JSON object with one "items" array and writes it to the
 * folder, replacing a file of that name.
 */
using System.Text.Json;

namespace Tumblestack.Tests.Support;

/// <summary>Writes small localization tables for tests.</summary>
public static class Tables
{
    public static void Write(string folder, string fileName, params (string Key, string Value)[] items)
    {
        Directory.CreateDirectory(folder);
        var doc = new { items = items.Select(i => new { key = i.Key, value = i.Value }).ToArray() };
        File.WriteAllText(Path.Combine(folder, fileName), JsonSerializer.Serialize(doc));
    }
}
