/*
 * Tells a plain can from a bomb or a skull.
 */
namespace Tumblestack.Game.Content;

public enum CanKind { Can, Bomb, Skull }
