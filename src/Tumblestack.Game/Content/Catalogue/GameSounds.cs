namespace Tumblestack.Game.Content.Catalogue;

/// <summary>The game's sounds. The window synthesises each one from its name; lengths are at pitch 1.</summary>
public static class GameSounds
{
    public static readonly AudioClip BallHit = AudioClip.Register("ball_hit", 0.15f);
    public static readonly AudioClip CanClank = AudioClip.Register("can_clank", 0.35f);
    public static readonly AudioClip WallThud = AudioClip.Register("wall_thud", 0.25f);
    public static readonly AudioClip BombBlast = AudioClip.Register("bomb_blast", 1.2f);
    public static readonly AudioClip ThrowWhoosh = AudioClip.Register("throw_whoosh", 0.4f);
    public static readonly AudioClip ButtonClick = AudioClip.Register("button_click", 0.08f);
    public static readonly AudioClip ResultJingle = AudioClip.Register("result_jingle", 1.8f);
    public static readonly AudioClip StageStart = AudioClip.Register("stage_start", 1.0f);
    public static readonly AudioClip BgmLoop = AudioClip.Register("bgm_loop", 16f);

    // The rewards' own sounds, played by the window as the interface's motions land (pitch rises star by star).
    public static readonly AudioClip StarPop = AudioClip.Register("star_pop", 0.5f);
    public static readonly AudioClip CoinTick = AudioClip.Register("coin_tick", 0.25f);
    public static readonly AudioClip Confetti = AudioClip.Register("confetti_pop", 0.9f);
    public static readonly AudioClip FailSting = AudioClip.Register("fail_sting", 0.9f);

    /// <summary>Every clip, registered (touching the class registers them all).</summary>
    public static IReadOnlyList<AudioClip> All { get; } =
        [BallHit, CanClank, WallThud, BombBlast, ThrowWhoosh, ButtonClick, ResultJingle, StageStart, BgmLoop, StarPop, CoinTick, Confetti, FailSting];
}
