/*
 * Names three obstacle shapes; inside Content.Stage the bare name means that namespace's own enum.
 */
namespace Tumblestack.Game.Content;

public enum ObstacleShape { Box, Cylinder, Sphere }
