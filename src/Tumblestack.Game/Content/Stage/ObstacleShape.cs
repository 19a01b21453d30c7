/*
 * Lists obstacle shapes for stage code; converting to or from Content's same-named enum takes a
 * cast.
 */
namespace Tumblestack.Game.Content.Stage;

public enum ObstacleShape { Box, Cylinder, Sphere }
