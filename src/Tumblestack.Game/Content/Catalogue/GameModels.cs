namespace Tumblestack.Game.Content.Catalogue;

/// <summary>The game's own models, by the names the window draws them under (MeshRenderer.Model).</summary>
public static class GameModels
{
    /// <summary>A drink can: rims, lid, pull-tab and a label band in the accent colour.</summary>
    public const string Can = "can";
    /// <summary>A can with a fuse and a warning band.</summary>
    public const string BombCan = "bomb_can";
    /// <summary>A can that carries a skull mark.</summary>
    public const string SkullCan = "skull_can";
    /// <summary>A bomb can wearing the can marks' round badge round its band.</summary>
    public const string BombCanMarked = "bomb_can_marked";
    /// <summary>A skull can wearing the can marks' diamond round its band.</summary>
    public const string SkullCanMarked = "skull_can_marked";
    /// <summary>The aim marker: a flat ring.</summary>
    public const string AimRing = "aim_ring";
}
