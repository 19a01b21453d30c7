/*
 * Tells a StageCan's kind; Can is zero, so a default value reads as Can.
 */
namespace Tumblestack.Game.Content.Stage;

public enum CanKind { Can, Bomb, Skull }
