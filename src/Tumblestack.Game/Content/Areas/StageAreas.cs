namespace Tumblestack.Game.Content.Areas;

/// <summary>
/// The five areas of the game, twenty stages each: a kitchen, a fairground, a harbour, a winter lodge and a
/// night market. Each has its own room (wall, table, floor, light, can colours) and its own heading in the lobby.
/// </summary>
public static class StageAreas
{
    public const int StagesPerArea = 20;

    static Color C(uint hex) => Color.FromHex(hex);

    static Color[] Palette(params uint[] hex)
    {
        // A loop rather than a query: the query's code for these types has no ahead-of-time form and was compiled at every start.
        var colours = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++) colours[i] = Color.FromHex(hex[i]);
        return colours;
    }

    public static readonly IReadOnlyList<StageArea> All =
    [
        new("kitchen", "areaKitchen", "Kitchen", 1, 20,
            Sky: C(0xBFE3F2), Wall: C(0xF3E9D8), TableTop: C(0xC99A63), TableLegs: C(0x8A5A33), Floor: C(0xC9B79C), Rail: C(0x4A5560),
            Banner: C(0xE0743B),
            CanColours: Palette(0xD7263D, 0xF2A93B, 0x2E9E6A, 0x3F88C5, 0xE85D9C, 0x7C4DBA, 0x1BA5A5),
            Sun: new(1.15f, 1.06f, 0.94f), SkyFill: new(0.30f, 0.32f, 0.38f), GroundFill: new(0.17f, 0.14f, 0.11f), Lamp: new(0.50f, 0.46f, 0.38f)),
        new("fairground", "areaFairground", "Fairground", 21, 40,
            Sky: C(0xF7C978), Wall: C(0xC8323C), TableTop: C(0xE9E2D0), TableLegs: C(0x7A2E2E), Floor: C(0x8C6B45), Rail: C(0x3B2A4F),
            Banner: C(0xD62246),
            CanColours: Palette(0xFFD23F, 0x3BCEAC, 0x5E60CE, 0xEE4266, 0x0EAD69, 0xFF8C42, 0x4EA8DE),
            Sun: new(1.20f, 0.98f, 0.80f), SkyFill: new(0.32f, 0.26f, 0.30f), GroundFill: new(0.19f, 0.12f, 0.10f), Lamp: new(0.62f, 0.46f, 0.30f)),
        new("harbour", "areaHarbour", "Harbour", 41, 60,
            Sky: C(0x9ED0F0), Wall: C(0x7FB6D8), TableTop: C(0x9B8A73), TableLegs: C(0x5B4A3A), Floor: C(0x6E5E4C), Rail: C(0x2F3E4C),
            Banner: C(0x2E86AB),
            CanColours: Palette(0xC0392B, 0x1F3A5F, 0xF4F1E8, 0x2E86AB, 0xF2B134, 0x3A7D44, 0xE26D5C),
            Sun: new(1.12f, 1.10f, 1.02f), SkyFill: new(0.28f, 0.34f, 0.44f), GroundFill: new(0.12f, 0.13f, 0.14f), Lamp: new(0.36f, 0.38f, 0.42f)),
        new("winterLodge", "areaWinterLodge", "Winter lodge", 61, 80,
            Sky: C(0x2B3A5C), Wall: C(0x8A5A3C), TableTop: C(0x5E3B27), TableLegs: C(0x3C2418), Floor: C(0x6B4630), Rail: C(0x2A2A33),
            Banner: C(0x3B6E3B),
            CanColours: Palette(0xB3202A, 0x2F6B3B, 0xF2E8D5, 0xD4A017, 0x4A78A8, 0x8E3B5E, 0xE07A2E),
            Sun: new(0.98f, 0.80f, 0.62f), SkyFill: new(0.22f, 0.23f, 0.32f), GroundFill: new(0.20f, 0.11f, 0.06f), Lamp: new(0.80f, 0.52f, 0.28f)),
        new("nightMarket", "areaNightMarket", "Night market", 81, 100,
            Sky: C(0x141A3A), Wall: C(0x1E2250), TableTop: C(0x7A1F2B), TableLegs: C(0x2A1A22), Floor: C(0x3A3946), Rail: C(0x22222E),
            Banner: C(0x7B2FF7),
            CanColours: Palette(0xFF2E88, 0x00E5FF, 0xB6FF3B, 0xFF9F1C, 0xB388FF, 0xFFE066, 0x4DFFB8),
            Sun: new(0.58f, 0.58f, 0.78f), SkyFill: new(0.17f, 0.17f, 0.30f), GroundFill: new(0.13f, 0.08f, 0.11f), Lamp: new(0.95f, 0.58f, 0.36f)),
    ];

    /// <summary>The area a stage belongs to; stages past the last area's end stay in the last area.</summary>
    public static StageArea For(int stage)
    {
        foreach (var area in All)
            if (area.Holds(stage)) return area;
        return stage < 1 ? All[0] : All[^1];
    }
}
