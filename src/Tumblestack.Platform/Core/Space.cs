/*
 * Selects the axes for Transform's Translate and Rotate, which default to Self.
 */
namespace Tumblestack.Platform.Core;

public enum Space { World, Self }
