using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Ads;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Services;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;

namespace Tumblestack.Game.Content;

/// <summary>Puts the game into an engine: its scenes, templates and the pieces of state the host reports.</summary>
public static class TumblestackGame
{
    /// <summary>The engine's show scene, kept apart from the stages for the window's own checks.</summary>
    public const int DemoSceneIndex = 1000;

    /// <summary>
    /// What a host may start before it builds the engine, to run meanwhile: the reading of the stage files (which
    /// it hands to <see cref="Install(Engine, StageFileBatch?)"/>) and the serializer's study of the saved record and the
    /// localization table.
    /// </summary>
    internal static StageFileBatch BeginLoading()
    {
        var stages = StageCatalog.BeginReading();
        JsonUtility.Prepare(typeof(GameDataControl.Game_Data), typeof(LocalizationData), typeof(LocalizationItem));
        return stages;
    }

    public static void Install(Engine engine) => Install(engine, null);

    internal static void Install(Engine engine, StageFileBatch? stages)
    {
        StageCatalog.Install(engine, null, stages);
        // The sounds are known before any host makes their samples.
        _ = GameSounds.All;
        LobbyScene.Register(engine);
        engine.Scenes.Register(DemoSceneIndex, "Demo", DemoScene.Build);
        DesktopSafeArea.Install(engine);
        // The player's text size holds in every scene, from the first frame.
        UiSystem.Install(engine).TextScale = DesktopSettings.For(engine).TextScale;
        FlowAndAdsInstall.Install(engine);
        Common.SaveNotice.Install(engine);
        // Opened at every start, in whatever scene: reminders that fell due while the game was closed are told now.
        LocalNotifications.For(engine);
        AddState(engine, "gameManager", () =>
        {
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            return gm is null ? null : PlainFields.Of(gm);
        });
        AddState(engine, "record", () => GameDataControl.Exists
            ? JsonNode.Parse(JsonUtility.ToJson(GameDataControl.Instance.game_Data))
            : null);
        // A component, which the record serializer does not take: its public fields of plain type instead.
        AddState(engine, "mainControler", () => MainControler.Exists ? PlainFields.Of(MainControler.Instance) : null);
        AddState(engine, "dailyRewards", () => EngineObject.FindObjectOfType<DailyRewards>() is { } daily ? DailyState(daily) : null);
    }

    /// <summary>The check-in rules as the state dump shows them: the day claimable now, the last one claimed, and the clock they read.</summary>
    static Dictionary<string, object?> DailyState(DailyRewards daily)
    {
        var state = PlainFields.Of(daily);
        string? Instant(DateTimeOffset t) => t == DateTimeOffset.MinValue ? null : t.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        state["now"] = Instant(daily.now);
        state["lastRewardTime"] = Instant(daily.lastRewardTime);
        state["debugHours"] = (int)daily.debugTime.TotalHours;
        state["secondsToNextClaim"] = daily.availableReward > 0 ? 0 : (long)daily.GetTimeDifference().TotalSeconds;
        return state;
    }

    /// <summary>Adds a piece of the state dump unless another part of the game already reports it.</summary>
    static void AddState(Engine engine, string key, Func<object?> read)
    {
        foreach (var (k, _) in engine.StateProviders)
            if (k == key) return;
        engine.StateProviders.Add((key, read));
    }
}
