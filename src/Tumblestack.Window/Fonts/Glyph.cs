namespace Tumblestack.Window.Fonts;

/// <summary>
/// A rasterised glyph: where it sits in the atlas, where to put it relative to the pen on the baseline
/// (y down), and how far it moves the pen. <see cref="Missing"/> means no font we found has it.
/// </summary>
internal readonly record struct Glyph(short X, short Y, short W, short H, short OffsetX, short OffsetY, float Advance, short Face, int Index, bool Missing);
