/*
 * Turns one element of a stage's obstacle list into a checked obstacle, or refuses the file with a
 * message naming the field. ReadObstacle is the way in: it checks the keys, has WhatItIs settle
 * the kind and settings, then reads shape, pose, size and colour itself. WhatItIs has to find the
 * kind or older component first, because that decides which settings are allowed; Settings then
 * checks the given ones against that list, each value through Setting. Nothing is kept from one
 * obstacle to the next.
 */
using System.Globalization;
using System.Text.Json;

namespace Tumblestack.Game.Content.Stage;

/// <summary>Obstacles: what each is (<c>"kind"</c>, or an older file's <c>"component"</c>), its look and pose, and its settings.</summary>
public static partial class StageFileReader
{
    /// <summary>
    /// Both ways of naming an obstacle are listed, so Keys lets either through and leaves the
    /// choice to WhatItIs.
    /// </summary>
    static readonly HashSet<string> ObstacleKeys = new(StringComparer.Ordinal) { "kind", "component", "shape", "position", "rotation", "size", "color", "settings" };

    /// <summary>
    /// Stops at the first problem. The path in where, such as obstacles[2], counts from zero and
    /// leads the field names in messages.
    /// </summary>
    static StageObstacle ReadObstacle(JsonElement o, string file, string where)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where} must be an object");
        Keys(o, ObstacleKeys, file, where);
        var (kind, settings) = WhatItIs(o, file, where);
        var shapeText = Str(o, "shape", file, where) ?? "box";
        var shape = shapeText switch
        {
            "box" => ObstacleShape.Box,
            "cylinder" => ObstacleShape.Cylinder,
            "sphere" => ObstacleShape.Sphere,
            _ => throw Fail(file, $"{where}.shape \"{shapeText}\" is not a shape (box, cylinder, sphere)"),
        };
        var pos = Vec(o, "position", file, where, required: true)!.Value;
        // The bounds are inclusive and hold for the centre alone, not the size: z 1.5 passes, z
        // 1.4 does not.
        if (MathF.Abs(pos.X) > 20f || pos.Y < -4f || pos.Y > 14f || pos.Z < 1.5f || pos.Z > StageLayout.WallZ - 0.5f)
            throw Fail(file, $"{where} at {V(pos)} is outside the play field (x -20 to 20, y -4 to 14, z 1.5 to {F(StageLayout.WallZ - 0.5f)})");
        var rot = Turn(o, file, where);
        var size = Vec(o, "size", file, where, required: true)!.Value;
        // The lower bound is itself refused and the upper one accepted: 0.05 fails, 20 passes.
        if (size.X <= 0.05f || size.Y <= 0.05f || size.Z <= 0.05f || size.X > 20f || size.Y > 20f || size.Z > 20f)
            throw Fail(file, $"{where}.size {V(size)} must be between 0.05 and 20 on every axis");
        var color = Color.FromHex(0x6C5B7B);
        if (Str(o, "color", file, where) is { } hex)
        {
            // The length test turns away #FFF and eight-digit forms before any digit is parsed.
            if (hex.Length != 7 || hex[0] != '#' || !uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                throw Fail(file, $"{where}.color \"{hex}\" must be #RRGGBB");
            color = Color.FromHex(rgb);
        }
        return new StageObstacle(kind, shape, pos, rot, size, color, settings);
    }

    /// <summary>The obstacle's kind and settings: named by its kind, or by an older file's component name and that component's fields.</summary>
    static (ObstacleKind Kind, ObstacleValues Settings) WhatItIs(JsonElement o, string file, string where)
    {
        // With neither key, old is false and the required read of kind below reports it as
        // missing.
        bool named = o.TryGetProperty("kind", out _), old = o.TryGetProperty("component", out _);
        if (named && old) throw Fail(file, $"{where} has both \"kind\" and \"component\": give its kind alone");
        if (!old)
        {
            var name = Str(o, "kind", file, where, required: true)!;
            var kind = ObstacleKinds.Find(name)
                ?? throw Fail(file, $"{where}.kind \"{name}\" is not an obstacle kind ({string.Join(", ", ObstacleKinds.All.Select(k => k.Name))})");
            // Settings are checked one by one first, so Check can rely on their types and ranges
            // and on the required ones being there.
            var values = Settings(o, kind.Settings, ("aeiou".Contains(kind.Name[0]) ? "an " : "a ") + kind.Name, file, where);
            if (kind.Check(values) is { } problem) throw Fail(file, $"{where}: this {kind.Name} {problem}");
            return (kind, values);
        }
        var component = Str(o, "component", file, where, required: true)!;
        var alias = ObstacleKinds.AliasOf(component)
            ?? throw Fail(file, $"{where}.component \"{component}\" is not an obstacle (name its kind: {string.Join(", ", ObstacleKinds.All.Select(k => k.Name))})");
        // An older file's fields are checked under the component's own names and rules, and only
        // then translated by ToKind, so both forms leave here as a kind with that kind's setting
        // list.
        var fields = Settings(o, alias.Settings, component, file, where);
        if (alias.Check(fields) is { } mixed) throw Fail(file, $"{where}: this {component} {mixed}");
        var (it, given) = alias.ToKind(fields);
        return (it, new ObstacleValues(it.Settings, given));
    }

    /// <param name="taker">Who takes the settings, for the message about one it does not ("a door", "ObstacleRotate").</param>
    static ObstacleValues Settings(JsonElement o, IReadOnlyList<ObstacleSetting> allowed, string taker, string file, string where)
    {
        var given = new Dictionary<string, object>(StringComparer.Ordinal);
        if (o.TryGetProperty("settings", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where}.settings must be an object");
            foreach (var p in set.EnumerateObject())
            {
                var setting = allowed.FirstOrDefault(s => s.Name == p.Name)
                    ?? throw Fail(file, $"{where}.settings has \"{p.Name}\", which {taker} does not take" +
                        (allowed.Count == 0 ? " (it takes none)" : $" ({string.Join(", ", allowed.Select(s => s.Name))})"));
                // A setting given twice is checked both times, and the last value stands.
                given[p.Name] = Setting(p.Value, setting, file, $"{where}.settings.{p.Name}");
            }
        }
        // Runs without a settings object too, so a required setting is still reported; an absent
        // optional one is just left out of given.
        foreach (var s in allowed)
            if (s.Required && !given.ContainsKey(s.Name)) throw Fail(file, $"{where}.settings.{s.Name} is missing ({taker} needs it)");
        return new ObstacleValues(allowed, given);
    }

    /// <summary>
    /// Returns a boxed bool, string, int or float according to the setting's type, so unboxing has
    /// to name that exact type.
    /// </summary>
    static object Setting(JsonElement v, ObstacleSetting setting, string file, string where)
    {
        switch (setting.Type)
        {
            case ObstacleSettingType.Flag:
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(file, $"{where} must be true or false");
            case ObstacleSettingType.Choice:
                var word = v.ValueKind == JsonValueKind.String ? v.GetString()! : null;
                return word is not null && setting.Choices.Contains(word) ? word : throw Fail(file, $"{where} must be {Either(setting.Choices)}");
            case ObstacleSettingType.Whole:
                int i = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw Fail(file, $"{where} must be a whole number");
                // Widened to long because Math.Abs of the smallest int would overflow and throw.
                // The limit itself passes: 1000 is accepted, 1001 refused.
                return Math.Abs((long)i) <= MaxSetting ? i : throw Fail(file, $"{where} {i} must be -{F(MaxSetting)} to {F(MaxSetting)}");
            default:
                // Too large a number can parse as infinity, so 1e39 is stopped by the finiteness
                // test.
                float f = v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) ? x : throw Fail(file, $"{where} must be a number");
                return MathF.Abs(f) <= MaxSetting ? f : throw Fail(file, $"{where} {F(f)} must be -{F(MaxSetting)} to {F(MaxSetting)}");
        }
    }

    /// <summary>
    /// One word gives "a", three give "a", "b" or "c". The list needs at least one word, as the
    /// last is indexed.
    /// </summary>
    static string Either(IReadOnlyList<string> words)
        => words.Count == 1 ? $"\"{words[0]}\"" : string.Join(", ", words.Take(words.Count - 1).Select(w => $"\"{w}\"")) + $" or \"{words[^1]}\"";
}
