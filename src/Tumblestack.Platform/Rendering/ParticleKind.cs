/*
 * Selects the effect a ParticleSystem carries; its unset Kind is WindLeft, value 0.
 */
namespace Tumblestack.Platform.Rendering;

public enum ParticleKind { WindLeft, WindRight, Blast, Sparkle }
