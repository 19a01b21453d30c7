namespace Tumblestack.Game.Content.Stage;

/// <summary>The stage's interface objects that code refers to, as the builder made them.</summary>
public sealed record StageInterfaceObjects(
    Canvas Canvas,
    GameObject GameUI,
    GameObject ResultPanel,
    GameObject CountinuePanel,
    GameObject FailPanel,
    GameObject MissionPanel,
    GameObject PausePanel,
    GameObject ReviewPanel,
    GameObject ResultRewardBtn,
    Button AdPlusBall,
    GameObject WindLeft,
    GameObject WindRight,
    GameObject StarSpine1,
    GameObject StarSpine2,
    GameObject StarSpine3,
    IReadOnlyDictionary<string, Text> Labels,
    IReadOnlyDictionary<string, Button> Buttons);
